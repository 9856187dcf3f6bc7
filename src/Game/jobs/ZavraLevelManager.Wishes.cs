/*
 * Scores the passenger's mood between seating and arrival. Seating calls StartWishes, which judges
 * the pickup and the car at once, then starts routines for music, windows, lateness and, on
 * speed-limited levels, speed, and adds a crash listener. They share CurrentLevelZavraRate:
 * StartLevel fills it, SetPoint and CarImpression take from it, Arrival fails the ride at 0 or
 * below, and PayStep turns what is left into stars and pay. The wishes come from CurrentLevel, so
 * StartLevel must have run first.
 */
using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

// The passenger's wishes and judgement during a ride: every check starts at seating and stops at the teardown.
public partial class ZavraLevelManager
{
    private static readonly Color PenaltyColor = new(1, 0, 0, 1), PraiseColor = new(0, 1, 0, 1);

    /// <summary>Takes rating points with a passenger line and a red notice; only while the passenger is aboard.</summary>
    public void SetPoint(string dialoge, string noticetext, float point)
    {
        if (!TravelerInCar) return;
        // No floor here: the rating may drop below 0. Arrival tests it, so a spent rating fails
        // the ride at the destination and not at the moment of the penalty.
        CurrentLevelZavraRate -= point;
        travelerDialoge?.ShowDialoge(dialoge);
        Notice?.SetText(noticetext, PenaltyColor);
    }

    /// <summary>
    /// Bound to the hit event in StartWishes, so knocks on the way to the pickup cost nothing. Each
    /// hit above HitDetection costs again; one equal to it is free.
    /// </summary>
    public void OnCrash(string Tag, float Detection, SceneObject hitobj)
    {
        if (Detection > HitDetection) SetPoint(OnCrashDialoge.GetRandomDialoge(), OnCrashNoticetext, OnCrashPunish);
    }

    private void StartWishes(int pickupSecondsLeft)
    {
        var level = CurrentLevel!;
        travelerDialoge?.ShowDialoge(level.SpeedLimit ? FirstNormalDialoge.GetRandomDialoge() : OnTheRushFirstDialoge.GetRandomDialoge());
        // Seating reads these seconds before it restarts the timer for the destination. With
        // CriticalTime 20, boarding at 19 left is late and at 20 is not.
        if (CriticalTime > pickupSecondsLeft) SetPoint(OnPickupLateDialoge.GetDialoge(), OnLateNoticetext, OnLatePunish);
        StartRoutine(MusicCheck());
        StartRoutine(WindowCheck());
        CarImpression();
        StartRoutine(DestinationLateness());
        if (level.SpeedLimit) StartRoutine(SpeedCheck());
        _hitEvent?.OnHit.AddListener(_onCrash);
    }

    /// <summary>
    /// The customisation reward is never added; a car that misses it loses that amount. From rating
    /// 1, with reward 0.1 and dirt penalty 0.2, a clean customised car keeps 1, a clean plain one
    /// gets 0.9 and a dirty one 0.7, customised or not.
    /// </summary>
    private void CarImpression()
    {
        float dirt = SceneObject.FindFirst<CarDirt>()?.GetDirtValue() ?? 0f;
        if (dirt >= DirtDetection)
        {
            CurrentLevelZavraRate -= OnCustomizeCarReward;
            SetPoint(OnCarDirtyDialoge.GetRandomDialoge(), OnCarDirtyNoticetext, OnCarDirtyPunish);
        }
        else if (SceneObject.FindFirst<CarSetter>()?.IsItCustoizedCar() ?? false)
        {
            travelerDialoge?.ShowDialoge(NiceCarDialoge.GetRandomDialoge());
            Notice?.SetText(OnCustomizedCarText, PraiseColor);
        }
        else CurrentLevelZavraRate -= OnCustomizeCarReward;
    }

    /// <summary>
    /// Seconds on the ride's clock: a panel over a dimmed screen holds the passenger's patience as it holds the
    /// countdown, so the time to put a wish right is not spent inside the music panel it takes.
    /// </summary>
    private IEnumerator<object?> RideSeconds(float seconds)
    {
        var panels = EscapeStack.Of(Context);
        for (float left = seconds; left > 0;)
        {
            yield return null;
            // A wait of 10 seconds with a dimmed panel open for 4 of them ends after 14.
            if (!panels.AnyDimmedOpen) left -= Time.DeltaTime;
        }
    }

    /// <summary>Whether the scene's music plays; null when the scene has no music player (the checks then do nothing).</summary>
    private static bool? MusicIsPlaying() => SceneObject.FindFirst<MusicPlayer>()?.IsPlaying();

    private IEnumerator<object?> MusicCheck()
    {
        yield return RideSeconds(TimeForCheckTheMusic);
        bool wantMusic = CurrentLevel?.MusicOn ?? false;
        var playing = MusicIsPlaying();
        if (playing is null || playing.Value == wantMusic) yield break;
        travelerDialoge?.ShowDialoge(wantMusic ? TurnMusicOnDialoge1.GetRandomDialoge() : TurnMusicOffDialoge1.GetRandomDialoge());
        yield return RideSeconds(ChanceToCorrect);
        playing = MusicIsPlaying();
        if (playing is null || playing.Value == wantMusic) yield break;
        if (wantMusic) SetPoint(TurnMusicOnDialoge2.GetRandomDialoge(), OnMusicOffNoticetext, OnMusicOnPunish);
        else SetPoint(TurnMusicOffDialoge2.GetRandomDialoge(), OnMusicOnNoticetext, OnMusicOnPunish);
    }

    private static bool? AnyWindowOpen() => SceneObject.FindFirst<CarInteractionController>()?.IsAnyWindowOpen();

    private IEnumerator<object?> WindowCheck()
    {
        yield return RideSeconds(TimeForCheckingTheWindow);
        bool wantOpen = CurrentLevel?.WindowOpen ?? false;
        if ((AnyWindowOpen() ?? false) == wantOpen) yield break;
        travelerDialoge?.ShowDialoge(wantOpen ? OpenWindowDialoge1.GetRandomDialoge() : CloseWindowDialoge1.GetRandomDialoge());
        yield return RideSeconds(ChanceToCorrect);
        // Putting the window right earns thanks but no points. A missing car controller counts as
        // closed windows.
        if ((AnyWindowOpen() ?? false) == wantOpen) travelerDialoge?.ShowDialoge(ThankDialogeDialoge.GetRandomDialoge());
        else if (wantOpen) SetPoint(OpenWindowDialoge2.GetRandomDialoge(), OnNotOpenWindowNotice, OnWindowPunish);
        else SetPoint(CloseWindowDialoge2.GetRandomDialoge(), OnOpenWindowNotice, OnWindowPunish);
    }

    private IEnumerator<object?> DestinationLateness()
    {
        while (true)
        {
            if (CriticalTime > (Timer?.GetTotalTime() ?? int.MaxValue))
            {
                // One penalty per ride, then the routine ends; the countdown itself runs on
                // towards TimeOut.
                SetPoint(OnDestinationLateDialoge.GetRandomDialoge(), OnLateNoticetext, OnLatePunish);
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    private IEnumerator<object?> SpeedCheck()
    {
        while (true)
        {
            var vehicle = SceneObject.FindFirst<CarInteractionController>()?.GetComponent<VehicleController>();
            float limit = CurrentLevel?.SpeedDetection ?? float.MaxValue;
            while ((vehicle?.Speed ?? 0f) < limit) yield return Wait.EndOfFrame;
            // Reaching the limit is enough. Staying above it costs again after each
            // ChanceToCorrect pause: with a pause of 5 seconds, 12 seconds of speeding cost three
            // times.
            SetPoint(OnSpeedDialoge.GetRandomDialoge(), OnSpeedNotice, OnSpeedPunish);
            yield return Wait.Seconds(ChanceToCorrect);
        }
    }
}
