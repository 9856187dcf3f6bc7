using CityDrive.Engine.UI;

namespace CityDrive.Game.Scenes.City;

/// <summary>
/// The city's job and race HUD in its zones: coins, the driver-rating stars and the race-score milestones at the
/// top right, the countdown at the top centre, and the floating notices in the upper centre under it.
/// </summary>
public static class CityJobHud
{
    // Editor values.
    public const int CriticalSecond = 30;
    public static readonly Color TimerNormal = new(1, 1, 1, 1), TimerCritical = new(1, 0.25f, 0.2f, 1);
    public const float CoinStartDelay = 0.2f, CoinUpdateRate = 0.5f;
    public const float StarStartDelay = 0.3f, StarUpdateRate = 1f;
    /// <summary>The driver rating that fills the stars: the global cap's default.</summary>
    public const float RatingMaxScore = 200f;
    public const int StarCount = 5;
    /// <summary>A notice lives 1 / fade speed seconds and rises 100 x its rise speed a second, so it stays in its zone.</summary>
    public const float NoticeFadeSpeed = 0.8f, NoticeRiseSpeed = 0.7f;
    public const string MilestoneScoreKey = "RaceScore";
    public const int MilestoneMaxScore = 2500;
    public static readonly (int score, string name, int coins)[] Milestones =
    [
        (500, HudTexts.Milestone500, 500),
        (1250, HudTexts.Milestone2000, 2000),
        (2500, HudTexts.Milestone5000, 5000),
    ];

    private static readonly Color Gold = new(1f, 0.78f, 0.22f);
    private static readonly Color DimStar = new(1, 1, 1, 0.18f);

    public static void Build(Canvas hud)
    {
        BuildStanding(hud);
        BuildTimer(hud);
        BuildNotice(hud);
    }

    /// <summary>Width kept free at the right of the top-right zone for the phone button.</summary>
    public const float PhoneButtonRoom = 184f;

    /// <summary>Top right, about 520x220 with the phone button: coins, the rating stars and the race-score milestone bar.</summary>
    private static void BuildStanding(Canvas hud)
    {
        var panel = Widgets.NewImage("JobHud", hud, Widgets.Panel.WithAlpha(0.78f), "rounded");
        panel.RectTransform.Place(new Vector2(1, 0), new Vector2(400, 214), new Vector2(-PhoneButtonRoom, 20));
        panel.RaycastTarget = false;

        var coinIcon = Widgets.NewImage("CoinIcon", panel, Gold, "coin", ImageType.Simple);
        coinIcon.RectTransform.Place(new Vector2(1, 0), new Vector2(50, 50), new Vector2(-18, 14));
        var coins = Widgets.NewLabel("Coins", panel, "0", 40, Color.White, TextAnchor.MiddleRight, bold: true);
        coins.RectTransform.Place(new Vector2(1, 0), new Vector2(118, 56), new Vector2(-76, 11));
        coins.AutoSize = true; coins.Wrap = false; coins.MinSize = 20; coins.MaxSize = 40;
        panel.SceneObject.AddComponent<CoinShower>(c => { c.StartDelay = CoinStartDelay; c.UpdateRate = CoinUpdateRate; c.text = coins; });

        // The rating: dim star slots, the stars earned over them, and a thin bar with the exact share.
        var rating = Widgets.NewObject("Rating", panel);
        rating.Place(new Vector2(0, 0), new Vector2(190, 70), new Vector2(14, 8));
        var slots = Widgets.NewObject("Slots", rating).Stretch();
        var lit = Widgets.NewObject("Stars", rating).Stretch();
        var stars = new SceneObject[StarCount];
        for (int i = 0; i < StarCount; i++)
        {
            // Right to left: the first star earned sits at the right.
            var at = new Vector2(-2 - i * 36, 5);
            Widgets.NewImage($"Slot{i}", slots, DimStar, "star", ImageType.Simple).RectTransform.Place(new Vector2(1, 0), new Vector2(34, 34), at);
            var s = Widgets.NewImage($"Star{i}", lit, Gold, "star", ImageType.Simple);
            s.RectTransform.Place(new Vector2(1, 0), new Vector2(34, 34), at);
            stars[i] = s.SceneObject;
            s.SceneObject.SetActive(false);
        }
        var barBack = Widgets.NewImage("RatingBarBack", rating, new Color(1, 1, 1, 0.15f), "rounded_small");
        barBack.RectTransform.Place(new Vector2(1, 0), new Vector2(176, 9), new Vector2(-4, 48));
        var bar = Widgets.NewImage("RatingBar", barBack, Gold);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled; bar.FillOrigin = 1; bar.FillAmount = 0;
        rating.SceneObject.AddComponent<StarUiController>(s => s.Stars = stars);
        rating.SceneObject.AddComponent<ZavraStarShower>(z =>
        {
            z.StartDelay = StarStartDelay; z.UpdateRate = StarUpdateRate; z.MaxScore = RatingMaxScore; z.Image = bar;
        });

        BuildMilestones(panel);
    }

    /// <summary>The standing panel's height without the milestones, which show only during a race that scores into them.</summary>
    public const float StandingHeight = 214f, StandingHeightWithoutMilestones = 78f;

    private static void BuildMilestones(Image standing)
    {
        var panel = Widgets.NewObject("Milestones", standing).Stretch();
        standing.SceneObject.AddComponent<MilestonesWhileRacing>(m =>
        {
            m.Group = panel.SceneObject; m.ScoreKey = MilestoneScoreKey;
            m.FullHeight = StandingHeight; m.ShortHeight = StandingHeightWithoutMilestones;
        });
        var title = Widgets.NewLabel("MilestoneTitle", panel, HudTexts.MilestoneTitle, 26, Widgets.Muted);
        title.RectTransform.Place(new Vector2(1, 0), new Vector2(200, 34), new Vector2(-18, 80));
        var score = Widgets.NewLabel("MilestoneScore", panel, "0", 26, Color.White, TextAnchor.MiddleLeft, bold: true);
        score.RectTransform.Place(new Vector2(0, 0), new Vector2(140, 34), new Vector2(18, 80));

        var back = Widgets.NewImage("MilestoneBarBack", panel, new Color(1, 1, 1, 0.15f), "rounded_small");
        back.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(330, 14), new Vector2(-14, 148));
        var bar = Widgets.NewImage("MilestoneBar", back, new Color(0.35f, 0.8f, 1f));
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled; bar.FillAmount = 0;

        // One marker: a dot on the bar, its score and reward under it, a claim button or the claimed badge.
        var marker = SceneObject.CreateTemplate("Milestone");
        var mrt = marker.AddComponent<RectTransform>();
        mrt.AnchorMin = mrt.AnchorMax = new Vector2(0, 0.5f);
        mrt.Pivot = new Vector2(0.5f, 0.5f);
        mrt.SizeDelta = new Vector2(24, 24);
        marker.AddComponent<Image>(i => { i.Sprite = Widgets.Sprite("circle"); });
        var req = Widgets.NewLabel("Required Score Title", mrt, "", 19, Widgets.Muted, TextAnchor.MiddleCenter);
        req.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(90, 24), new Vector2(0, -28));
        var name = Widgets.NewLabel("Reward Title", mrt, "", 18, Color.White, TextAnchor.MiddleCenter);
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(92, 24), new Vector2(0, 30));
        var got = Widgets.NewImage("Recived UI", mrt, new Color(0.3f, 0.85f, 0.45f), "check", ImageType.Simple);
        got.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(22, 22));
        var claim = Widgets.NewButton("Recive Button", mrt, HudTexts.ClaimText, Widgets.Accent, 20);
        claim.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(80, 38));
        Widgets.LabelOf(claim)!.RectTransform.Stretch(3);

        var rewards = new RewardBasedOnScore.Reward[Milestones.Length];
        for (int i = 0; i < rewards.Length; i++)
        {
            var (need, label, amount) = Milestones[i];
            rewards[i] = new RewardBasedOnScore.Reward { RequiredScore = need, RewardName = label, OnReward = new GameEvent() };
            rewards[i].OnReward.AddPersistentListener(() =>
            {
                KsData.SetMoney(amount);
                Qel_Notification.Notif(new Qel_Notification_Message((int)NotificationType.Success, 2, HudTexts.ClaimedPopup, "", null, null, null));
            });
        }
        panel.SceneObject.AddComponent<RewardBasedOnScore>(r =>
        {
            r.MaxScore = MilestoneMaxScore; r.BarImage = bar; r.ScroeText = score; r.SaveName = MilestoneScoreKey;
            r.Rewards = rewards; r.RewardButtonInstance = marker;
            r.NormalScale = 1f; r.HilightedScale = 1.25f;
            r.NormalColor = new Color(1, 1, 1, 0.5f); r.HilightedColor = Gold;
        });
    }

    /// <summary>Top centre, about 700x160: the countdown panel, hidden until a level counts.</summary>
    private static void BuildTimer(Canvas hud)
    {
        var holder = Widgets.NewObject("Timer", hud);
        holder.Place(new Vector2(0.5f, 0), new Vector2(360, 110), new Vector2(0, 24));
        var panel = Widgets.NewImage("TimerUI", holder, Widgets.Panel.WithAlpha(0.82f), "rounded");
        panel.RectTransform.Stretch();
        var icon = Widgets.NewImage("Clock", panel, Widgets.Muted, "ring", ImageType.Simple);
        icon.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-22, 0));
        var text = Widgets.NewLabel("GlobalTimimg", panel, "", 64, TimerNormal, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch();
        text.RectTransform.OffsetMax = new Vector2(-70, 0);
        panel.SceneObject.SetActive(false);
        holder.SceneObject.AddComponent<Timer>(t =>
        {
            t.CriticalSecond = CriticalSecond; t.NormalColor = TimerNormal; t.CriticalTimeColor = TimerCritical;
            t.TimerUI = panel.SceneObject; t.GlobalTimimg = text; t.Between = ":";
        });
    }

    /// <summary>Upper centre, about 900x200 under the timer: the notice template rises from its lower part.</summary>
    private static void BuildNotice(Canvas hud)
    {
        var zone = Widgets.NewObject("PointNotice", hud);
        zone.Place(new Vector2(0.5f, 0), new Vector2(900, 200), new Vector2(0, 170));
        var template = Widgets.NewLabel("NoticeText", zone, "", 52, Color.White, TextAnchor.MiddleCenter, bold: true);
        template.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 70), new Vector2(0, -10));
        template.SceneObject.SetActive(false);
        zone.SceneObject.AddComponent<PointNotice>(n => { n.Text = template; n.ColorFadeSpeed = NoticeFadeSpeed; n.FadeSpeed = NoticeRiseSpeed; });
        // The toasts and the level prompts share this zone: while one shows, the notices float under it.
        zone.SceneObject.AddComponent<BelowToasts>(b => b.UnderLevelPrompts = true);
    }
}
