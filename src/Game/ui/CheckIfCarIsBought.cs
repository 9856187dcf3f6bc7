namespace CityDrive.Game;

/// <summary>Tells whether a car has been chosen yet (none on a first run).</summary>
public class CheckIfCarIsBought : Component
{
    public GameEvent SuccessfullCheck = new();
    public GameEvent FailedCheck = new();

    public void Check()
    {
        if (KsData.Data.ChosenCar < 0) FailedCheck.Invoke();
        else SuccessfullCheck.Invoke();
    }
}
