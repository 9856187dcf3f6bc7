/*
 * Keeps a row of milestone markers in step with a score held in preferences. SetUp builds one
 * marker per reward from a template, once, and Refresh redraws them from the stored score and
 * claim flags. Refresh runs a frame step after each enable, and through RefreshAll when other code
 * has changed the score. A reached, unclaimed milestone gets a button that leads to Claim, which
 * records the claim and then raises the reward's event.
 */
using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// A score milestone bar: the score read from a preference fills the bar, and each milestone reached offers its
/// reward once; a claimed milestone is kept as preference <see cref="SaveName"/> + "Reward" + its index.
/// </summary>
public class RewardBasedOnScore : Component
{
    [Serializable]
    public struct Reward
    {
        public int RequiredScore;
        public string RewardName;
        public GameEvent OnReward;
        public Image? ScoreImage;
        public Button? RecivedButton;
        public SceneObject? OnRecivedUi;
        public Label? RequiredScoreTitle;
        public Label? RewardTitle;
    }

    public int CurrentScore;
    public int MaxScore = 1000;
    public Image? BarImage;
    public Label? ScroeText;
    public string SaveName = "";
    public Reward[] Rewards = [];
    public SceneObject? RewardButtonInstance;
    public float NormalScale = 1f, HilightedScale = 1.2f;
    public Color NormalColor = new(1, 1, 1, 1), HilightedColor = new(1, 0.8f, 0.2f, 1);

    private bool _setUp;

    /// <summary>
    /// The key holds the position in Rewards, so "RaceScore" at index 2 gives "RaceScoreReward2".
    /// Reordering or inserting rewards moves saved claims onto other milestones.
    /// </summary>
    public string ClaimKey(int index) => SaveName + "Reward" + index.ToString(CultureInfo.InvariantCulture);

    protected override void Start() => SetUp();

    protected override void OnEnable() => StartRoutine(RefreshLater());

    private void SetUp()
    {
        // Start and Refresh both come here in either order; without the guard the markers would be
        // built twice. The flag is set before the null check, so a missing template or bar is not
        // tried again.
        if (_setUp) return;
        _setUp = true;
        if (RewardButtonInstance is null || BarImage is null) return;
        for (int i = 0; i < Rewards.Length; i++)
        {
            var copy = SceneObject.Instantiate(RewardButtonInstance, BarImage.Transform);
            // Reward is a struct, so the widgets found below must be written through a ref; a
            // plain local would lose them.
            ref var r = ref Rewards[i];
            r.ScoreImage = copy.GetComponent<Image>();
            r.RewardTitle = copy.FindChild("Reward Title")?.GetComponent<Label>();
            r.RequiredScoreTitle = copy.FindChild("Required Score Title")?.GetComponent<Label>();
            r.OnRecivedUi = copy.FindChild("Recived UI");
            r.RecivedButton = copy.FindChild("Recive Button")?.GetComponent<Button>();
            r.OnRecivedUi?.SetActive(false);
            r.RecivedButton?.SceneObject.SetActive(false);
            copy.SetActive(true);
        }
    }

    private IEnumerator<object?> RefreshLater()
    {
        yield return Wait.EndOfFrame;
        Refresh();
    }

    /// <summary>Shows a score that changed while the bars stayed enabled, as a race's pay does.</summary>
    public static void RefreshAll(string saveName)
    {
        foreach (var bar in SceneObject.FindAll<RewardBasedOnScore>())
            if (bar.SaveName == saveName) bar.Refresh();
    }

    public void Refresh()
    {
        SetUp();
        var inv = CultureInfo.InvariantCulture;
        CurrentScore = Prefs.GetInt(SaveName, 0);
        if (BarImage is not null) BarImage.FillAmount = Share(CurrentScore);
        if (ScroeText is not null) ScroeText.Text = CurrentScore.ToString(inv);
        float width = BarImage?.RectTransform.LocalSize.X ?? 0;
        // Falls back to the set size when the measured width is zero or less, or the markers would
        // all sit at x 0.
        if (width <= 0 && BarImage is not null) width = BarImage.RectTransform.SizeDelta.X;
        for (int i = 0; i < Rewards.Length; i++)
        {
            ref var r = ref Rewards[i];
            bool reached = CurrentScore >= r.RequiredScore;
            if (r.ScoreImage is { } img)
            {
                var rt = img.RectTransform;
                // With a width of 500 and MaxScore 1000, a milestone at 250 lands at x 125. One
                // above MaxScore lands past the bar's end.
                rt.AnchoredPosition = new Vector2(width * Share(r.RequiredScore), 0);
                float s = reached ? HilightedScale : NormalScale;
                rt.Transform.LocalScale = new Vector3(s, s, s);
                img.Color = reached ? HilightedColor : NormalColor;
            }
            if (r.RewardTitle is not null) r.RewardTitle.Text = r.RewardName ?? "";
            if (r.RequiredScoreTitle is not null) r.RequiredScoreTitle.Text = r.RequiredScore.ToString(inv);
            r.OnRecivedUi?.SetActive(false);
            r.RecivedButton?.SceneObject.SetActive(false);
            if (!reached) continue;
            if (Prefs.GetInt(ClaimKey(i), 0) == 1) r.OnRecivedUi?.SetActive(true);
            else if (r.RecivedButton is { } button)
            {
                // The loop variable is shared by its lambdas and would equal Rewards.Length by the
                // time of a press, which Claim ignores.
                int index = i;
                // Refresh runs many times, so the old listener goes first to keep one per button.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => Claim(index));
                button.SceneObject.SetActive(true);
            }
        }
    }

    /// <summary>Pays a milestone's reward; a second press (or a stale button) pays nothing more.</summary>
    public void Claim(int index)
    {
        // Checks the index and the claim but not the score; Refresh offers the button only for
        // reached milestones.
        if (index < 0 || index >= Rewards.Length) return;
        ref var r = ref Rewards[index];
        if (Prefs.GetInt(ClaimKey(index), 0) == 1) return;
        Prefs.SetInt(ClaimKey(index), 1);
        Prefs.Save(); // the claim is kept before anything is paid
        r.OnReward?.Invoke();
        r.RecivedButton?.SceneObject.SetActive(false);
        r.OnRecivedUi?.SetActive(true);
    }

    // A bar with no maximum shows empty, never NaN.
    private float Share(float score) => MaxScore > 0 ? score / MaxScore : 0;
}
