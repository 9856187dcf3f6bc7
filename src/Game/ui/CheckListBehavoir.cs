using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>A radio-button list: one check mark shows, and choosing raises the chosen index.</summary>
public class CheckListBehavoir : Component
{
    public SceneObject?[] Toggles = [];
    public Button?[] Buttons = [];
    public int CurrentIndex;
    public IntEvent Event = new();
    public bool firstinvoke;
    /// <summary>The mark shown for an index outside the list (display only).</summary>
    public int FallbackIndex = 1;

    private bool _bound;

    protected override void Start()
    {
        if (firstinvoke) Check(CurrentIndex);
        Bind();
    }

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        for (int i = 0; i < Buttons.Length; i++)
        {
            int k = i;
            Buttons[i]?.OnClick.AddListener(() => Check(k));
        }
    }

    public void Check(int i)
    {
        CurrentIndex = i;
        foreach (var t in Toggles) t?.SetActive(false);
        int shown = i >= 0 && i < Toggles.Length ? i : FallbackIndex;
        if (shown >= 0 && shown < Toggles.Length) Toggles[shown]?.SetActive(true);
        Event.Invoke(i);
    }
}
