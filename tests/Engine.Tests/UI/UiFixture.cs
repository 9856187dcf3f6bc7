using System.Numerics;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.Runtime;
using CityDrive.Engine.Text;
using CityDrive.Engine.UI;
using CityDrive.TestSupport;

namespace CityDrive.Engine.Tests.UI;

/// <summary>A fresh engine with a 1920x1080 screen, the box layouter and helpers to feed pointers and keys.</summary>
public sealed class UiFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cd-ui-" + Guid.NewGuid().ToString("N"));

    public UiFixture(int width = 1920, int height = 1080)
    {
        Ctx = new EngineContext(new EngineOptions { DataDir = Path.Combine(_dir, "data"), ConfigDir = Path.Combine(_dir, "config"), LogToConsole = false, LogToFile = false });
        Ctx.Screen.Width = width; Ctx.Screen.Height = height;
        Ctx.SetService<ITextLayouter>(Layouter);
    }

    public EngineContext Ctx { get; }
    public BoxTextLayouter Layouter { get; } = new();
    public UISystem UI => UISystem.Of(Ctx);
    public DrawList2D Draw => DrawList2D.Of(Ctx);

    public Canvas Canvas(int sort = 0, string name = "Canvas") => Widgets.NewCanvas(name, sort);

    /// <summary>A plain image at a place in canvas units (top-left corner and size).</summary>
    public static Image Box(Component parent, float x, float y, float w, float h, string name = "Box")
    {
        var img = Widgets.NewImage(name, parent, Color.White);
        img.RectTransform.AnchorMin = img.RectTransform.AnchorMax = Vector2.Zero;
        img.RectTransform.Pivot = Vector2.Zero;
        img.RectTransform.AnchoredPosition = new Vector2(x, y);
        img.RectTransform.SizeDelta = new Vector2(w, h);
        return img;
    }

    /// <summary>Runs one frame with the given input (keys and pointers as the backend would set them).</summary>
    public void Frame(Action<InputState>? input = null)
    {
        Ctx.Input.NextFrame();
        input?.Invoke(Ctx.Input);
        Ctx.Step(1f / 60);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    public static void SetPointer(InputState s, int id, Vector2 pos, bool down)
    {
        if (id == 0) { s.MousePosition = pos; s.MouseButtons[0] = down; return; }
        s.Touches.RemoveAll(t => t.Id == id);
        s.Touches.Add(new PointerState { Id = id, Position = pos, Down = down });
    }

    public static void Lift(InputState s, int id) => s.Touches.RemoveAll(t => t.Id == id);

    /// <summary>A full click of the mouse at a window point: press frame, release frame.</summary>
    public void Click(Vector2 pos, int id = 0)
    {
        Frame(s => SetPointer(s, id, pos, true));
        Frame(s => { SetPointer(s, id, pos, false); if (id != 0) Lift(s, id); });
    }

    public void Type(string text) => Frame(s => s.TypedText.Append(text));

    public void Key(Key key, params Key[] held)
    {
        Frame(s => { foreach (var h in held) s.SetKey(h, true); s.SetKey(key, true); });
        Frame(s => { s.SetKey(key, false); foreach (var h in held) s.SetKey(h, false); });
    }

    public void Dispose()
    {
        Ctx.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
