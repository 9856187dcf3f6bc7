using System.Globalization;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>The coin race's counter on the HUD: starts full and drains a coin a second; raises <see cref="OnEnd"/> when empty.</summary>
public class CoinCounterUI : Component
{
    public SceneObject? UI;
    public Label? Text;
    public GameEvent OnEnd = new();
    [NotSerialized] public float CurrentCoin;
    [NotSerialized] public Routine? CounterCorutine;

    private int _shown = int.MinValue;

    public int CoinRemain => (int)CurrentCoin;

    public void StartCounter(int coin, Action onEndOfCoin)
    {
        CurrentCoin = coin;
        OnEnd.RemoveAllListeners();
        OnEnd.AddListener(onEndOfCoin);
        UI?.SetActive(true);
        StopRoutine(CounterCorutine);
        CounterCorutine = StartRoutine(Count());
    }

    public void StopCounter()
    {
        UI?.SetActive(false);
        StopRoutine(CounterCorutine);
        CounterCorutine = null;
    }

    private IEnumerator<object?> Count()
    {
        while (true)
        {
            if (CurrentCoin <= 0f)
            {
                CounterCorutine = null;
                OnEnd.Invoke();
                yield break;
            }
            // A panel over a dimmed screen holds the count, as it holds the jobs' countdown.
            if (!EscapeStack.Of(Context).AnyDimmedOpen) CurrentCoin -= Context.Time.DeltaTime;
            // The text changes once a second; no new string every frame.
            int whole = (int)CurrentCoin;
            if (Text is not null && whole != _shown) { _shown = whole; Text.Text = whole.ToString(CultureInfo.InvariantCulture); }
            yield return Wait.EndOfFrame;
        }
    }
}
