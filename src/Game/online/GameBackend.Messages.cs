/*
 * Picks the in-app messages that are due from the cache the sync fills, shows them one at a time
 * in a reused dialog, and stores the player's replies for the next sync. ShowMessages starts
 * ShowRoutine, which waits for a running showing to finish, takes a list from GetPending and steps
 * Present through it. Present stamps a message as shown in preferences and in the session set, and
 * GetPending reads those stamps back to hold repeats. QueueReply is handed to the dialog and
 * writes to the same cache file as the sync.
 */
using System.Globalization;
using CityDrive.Game.InAppMessages;

namespace CityDrive.Game.GameBackendSystem;

/// <summary>In-app messages: which cached ones are due, showing them one after another, and queuing replies.</summary>
public partial class GameBackend
{
    public const int MaxPendingReplies = 20;
    /// <summary>Ids that could not stand in a preference key or the "|"-joined key list are skipped.</summary>
    public const int MaxMessageIdLength = 128;
    public const float PauseAfterCloseSeconds = 0.25f;

    internal bool _busyShowing;
    internal InAppMessageView? _view;

    public void ShowMessages(IEnumerable<string>? onlyChannels = null) => StartRoutine(ShowRoutine(onlyChannels));

    /// <summary>
    /// Completes once the routine has run to its end, so after the last dialog is closed; with
    /// nothing due it completes without showing one.
    /// </summary>
    public Task<bool> ShowMessagesAsync(IEnumerable<string>? onlyChannels = null)
    {
        var done = new TaskCompletionSource<bool>();
        StartRoutine(Then(ShowRoutine(onlyChannels), () => done.TrySetResult(true)));
        return done.Task;
    }

    private static IEnumerator<object?> Then(IEnumerator<object?> routine, Action after)
    {
        yield return routine;
        after();
    }

    public int PendingCount(IEnumerable<string>? onlyChannels = null) => GetPending(onlyChannels).Count;

    public List<IamMessage> GetPending(IEnumerable<string>? onlyChannels = null)
    {
        var configured = new HashSet<string>(_channels, StringComparer.Ordinal);
        var filterList = Normalize(onlyChannels);
        HashSet<string>? filter = filterList.Count > 0 ? new HashSet<string>(filterList, StringComparer.Ordinal) : null;
        long now = Now();
        long gap = (long)(Settings.minHoursBetweenShows * 3600f);
        var due = new List<IamMessage>();
        foreach (var m in _cache.messages)
        {
            if (m is null || !IsUsableId(m.id)) continue;
            var channels = ChannelsOf(m);
            if (!channels.Any(configured.Contains)) continue;
            if (filter is not null && !channels.Any(filter.Contains)) continue;
            // Zero means no end; at the very second of endsAt the message is already over.
            if (m.endsAt > 0 && now >= m.endsAt) continue;
            if (Prefs.GetInt(HideKey(m), 0) == 1) continue;
            if (Settings.showOncePerSession && _session.Contains(ShownKey(m))) continue;
            // A gap of 0.5 hours is 1800 s: a message shown at 1000 is held at 2000 and due again
            // at 2800. A stamp later than now, as after the clock was set back, does not hold it.
            if (gap >= 1)
            {
                long last = GetLong(ShownKey(m));
                if (last != 0 && now >= last && now - last < gap) continue;
            }
            due.Add(m);
        }
        return due;
    }

    private static bool IsUsableId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxMessageIdLength) return false;
        foreach (char c in id) if (c == '|' || char.IsControl(c)) return false;
        return true;
    }

    /// <summary>
    /// The list wins over the single channel field, which counts only when the list is null or
    /// empty.
    /// </summary>
    public static List<string> ChannelsOf(IamMessage message) =>
        message.channels is { Count: > 0 } list ? new List<string>(list) : new List<string> { message.channel ?? "" };

    /// <summary>
    /// Id "promo" in version 2 gives iam_hide_promo_2, so a new version has a fresh key and shows
    /// even after the old one was hidden.
    /// </summary>
    public static string HideKey(IamMessage message) => string.Format(CultureInfo.InvariantCulture, "iam_hide_{0}_{1}", message.id, message.version);

    public static string ShownKey(IamMessage message) => string.Format(CultureInfo.InvariantCulture, "iam_shown_{0}_{1}", message.id, message.version);

    /// <summary>
    /// Missing or unparsable text gives 0, which GetPending takes as never shown.
    /// </summary>
    public static long GetLong(string key) =>
        long.TryParse(Prefs.GetString(key, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : 0;

    public static void SetLong(string key, long value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    private IEnumerator<object?> ShowRoutine(IEnumerable<string>? onlyChannels)
    {
        while (_busyShowing) yield return null;
        _busyShowing = true;
        var due = GetPending(onlyChannels);
        try
        {
            foreach (var m in due)
            {
                // Stepped by hand inside the try, so that an exception from Present passes through
                // the finally and frees the next showing.
                var step = Present(m);
                while (step.MoveNext()) yield return step.Current;
            }
        }
        finally { _busyShowing = false; }
    }

    private IEnumerator<object?> Present(IamMessage message)
    {
        if (_view is null || _view.IsDestroyed) _view = InAppMessageView.Create(Settings.font);
        string shown = ShownKey(message);
        // Stamped before the dialog opens, so a message counts as shown even when the game ends
        // while it is up. Remember lists the key so that ResetLocalState can find it.
        Remember(shown);
        _session.Add(shown);
        SetLong(shown, Now());
        Prefs.Save();
        S.messageShown?.Invoke(message);

        bool closed = false;
        var reason = CloseReason.Closed;
        _view.Present(message, r =>
        {
            reason = r;
            if (r == CloseReason.DontShowAgain)
            {
                string hide = HideKey(message);
                Remember(hide);
                Prefs.SetInt(hide, 1);
                Prefs.Save();
            }
            closed = true;
        }, QueueReply);
        while (!closed) yield return null;
        S.messageClosed?.Invoke(message, reason);
        yield return Wait.RealSeconds(PauseAfterCloseSeconds);
    }

    /// <summary>
    /// Queues a reply for the next sync. Success is reported only once the cache file holds it; when the write
    /// fails the reply is taken back and the caller is told, so the player can send it again.
    /// </summary>
    public void QueueReply(IamMessage message, string text, Action<bool> done)
    {
        var before = _cache.pending;
        // A new list leaves the old one untouched for the rollback. With 20 replies waiting, the
        // new one makes 21 and the oldest goes.
        var list = new List<PendingReply>(before ?? new())
        {
            new PendingReply { channel = message.channel ?? "", messageId = message.id ?? "", text = text ?? "", version = message.version },
        };
        while (list.Count > MaxPendingReplies) list.RemoveAt(0);
        _cache.pending = list;
        if (!WriteJson(CachePath, _cache))
        {
            _cache.pending = before ?? new();
            done(false);
            return;
        }
        S.replyQueued?.Invoke(message);
        done(true);
    }
}
