/*
 * Runs a small state machine from Update that takes one logo at a time through FadeIn, ShowTime
 * and FadeOut. The time field is shared by the states: it is the alpha while fading and the
 * elapsed seconds while holding, so each change of state resets it.
 */
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>Fades splash logos in, holds and fades them out one after another; it never loads a scene.</summary>
public class LogoShower : Component
{
    public enum State { FadeIn = 0, ShowTime = 1, FadeOut = 2 }

    public Image[] logos = Array.Empty<Image>();
    public float FadeSpeed = 1f;
    public float ShowTime = 1f;
    public string CitySceneName = "";
    public State state = State.FadeIn;
    public bool done;
    public int currentindex;
    public float time;

    protected override void Start()
    {
        foreach (var logo in logos) logo.Alpha = 0f;
    }

    protected override void Update()
    {
        if (done) return;
        switch (state)
        {
            case State.FadeIn:
                // Only this state checks the index, which grows when FadeOut ends; an empty array
                // therefore finishes on the first update.
                if (currentindex >= logos.Length) { done = true; return; }
                time += FadeSpeed * Time.DeltaTime;
                logos[currentindex].Alpha = time;
                if (time > 0.99f) { time = 0f; state = State.ShowTime; }
                break;
            case State.ShowTime:
                time += Time.DeltaTime;
                // Starting from 1 lets FadeOut count down from full alpha.
                if (time > ShowTime) { time = 1f; state = State.FadeOut; }
                break;
            case State.FadeOut:
                time -= FadeSpeed * Time.DeltaTime;
                logos[currentindex].Alpha = time;
                if (time < 0f) { state = State.FadeIn; currentindex++; time = 0f; }
                break;
        }
    }
}
