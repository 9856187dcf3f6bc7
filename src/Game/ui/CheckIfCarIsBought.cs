namespace CityDrive.Game;

/// <summary>Tells whether a car has been chosen yet (none on a first run).</summary>
public class CheckIfCarIsBought : Component
{
    public GameEvent SuccessfullCheck = new();
    public GameEvent FailedCheck = new();

    public static bool HasCar() => KsData.Data.ChosenCar >= 0;

    public void Check()
    {
        if (!HasCar()) FailedCheck.Invoke();
        else SuccessfullCheck.Invoke();
    }
}
