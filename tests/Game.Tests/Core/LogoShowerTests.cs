/*
 * Steps LogoShower frame by frame and checks its timing and its end state. With no logos it
 * finishes at once; with one it goes through FadeIn, ShowTime and a fade out, then sets done and
 * leaves the active scene alone.
 */
using CityDrive.Engine.UI;
using CityDrive.Game;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

public class LogoShowerTests
{
    [Fact]
    public void WithNoLogosItIsDoneOnItsFirstUpdate()
    {
        using var t = new TestEngine();
        var l = new SceneObject("splash").AddComponent<LogoShower>();
        t.Step();
        Assert.True(l.done);
    }

    [Fact]
    public void OneLogoFadesInHoldsFadesOutAndStopsWithoutLoadingAScene()
    {
        using var t = new TestEngine();
        var logo = new SceneObject("logo").AddComponent<Image>();
        // At 60 steps a second, a fade speed of 2 takes 0.5 s or about 30 frames, and a show time
        // of 1 s takes about 60.
        var l = new SceneObject("splash").AddComponent<LogoShower>(x => { x.logos = [logo]; x.FadeSpeed = 2f; x.ShowTime = 1f; });
        string scene = t.Ctx.Scenes.Active.Name;
        var alphas = new List<(LogoShower.State, float)>();
        // The limit of 240 frames ends the loop if the sequence gets stuck, and the check on done
        // then fails.
        for (int i = 0; i < 240 && !l.done; i++) { t.Step(); alphas.Add((l.state, logo.Alpha)); }
        Assert.True(l.done);
        Assert.Equal(0f, alphas[0].Item2, 1); // first frame starts from 0
        int fadeInFrames = alphas.TakeWhile(a => a.Item1 == LogoShower.State.FadeIn).Count();
        int holdFrames = alphas.Skip(fadeInFrames).TakeWhile(a => a.Item1 == LogoShower.State.ShowTime).Count();
        Assert.InRange(fadeInFrames, 29, 31); // 0.5 s at 2 alpha per second
        Assert.InRange(holdFrames, 60, 62);
        Assert.True(alphas.Max(a => a.Item2) > 0.99f);
        Assert.True(logo.Alpha < 0f + 0.05f);
        Assert.False(t.Ctx.Scenes.HasPendingLoad);
        Assert.Equal(scene, t.Ctx.Scenes.Active.Name);
    }
}
