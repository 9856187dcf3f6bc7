/*
 * Sells upgrades for the car that CarSetter holds and mirrors that car's record on screen. Start
 * binds an action to each button; a press goes to one of the two BuyProduct overloads, which
 * checks the level or the installed flag, charges through KsData and only then runs Raise to
 * change and save the record. With a car present, both overloads end in UpdateUI, which redraws
 * prices, level rows and check marks from the record, so the panel keeps no copy of the levels.
 * Without a car, presses buy nothing and only the prices are drawn.
 */
using System.Globalization;
using CityDrive.Engine.Services;
using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>
/// The upgrade panel: five level tracks (torque, speed, brake, fuel consumption, strength) and three one-time
/// extras (nitrous, turbo, exhaust flame) for the chosen car. A purchase changes the car's record and file; the
/// car takes the new values at its next apply routine.
/// </summary>
public sealed class UpgradePannel : Component
{
    /// <summary>
    /// Flat price for one level: the step from 0 to 1 costs the same as the last one, since nothing
    /// here raises it with the level.
    /// </summary>
    public int EngineTorqueUpgradePrice;
    public Label? EngineTorqueUpgradePriceTitle;
    /// <summary>
    /// Templates, kept inactive: SetLevelUpgradeUI copies them beside themselves and finds the
    /// earlier copies by their being active.
    /// </summary>
    public SceneObject? EngineUpgradeTorqeEmptyCell, EngineUpgradeTorqeFillCell;
    public Button? EngineTorqueUpgradeButton;

    public int SpeedUpgradePrice;
    public Label? SpeedUpgradePriceTitle;
    public SceneObject? SpeedUpgradeEmptyCell, SpeedUpgradeFillCell;
    public Button? SpeedUpgradeButton;

    public int BrakeUpgradePrice;
    public Label? BrakeUpgradePriceTitle;
    public SceneObject? BrakeUpgradeEmptyCell, BrakeUpgradeFillCell;
    public Button? BrakeUpgradeButton;

    public int FuelConsumptionUpgradePrice;
    public Label? FuelConsumptionUpgradePriceTitle;
    public SceneObject? FuelConsumptionUpgradeEmptyCell, FuelConsumptionFillCell;
    public Button? FuelConsumptionUpgradeButton;

    public int StrenghtUpgradePrice;
    public Label? StrenghtUpgradePriceTitle;
    public SceneObject? StrenghtUpgradeEmptyCell, StrenghtUpgradeFillCell;
    public Button? StrenghtUpgradeButton;

    public int NOSInstallPrice;
    public Label? NOSInstallPriceTitle;
    public SceneObject? NOSInstallCheckBox;
    public Button? NOSInstallButton;

    public int TurboInstallPrice;
    public Label? TurboInstallPriceTitle;
    public SceneObject? TurboInstallCheckBox;
    public Button? TurboInstallButton;

    public int BackFireInstallPrice;
    public Label? BackFireInstallPriceTitle;
    public SceneObject? BackFireInstallCheckBox;
    public Button? BackFireInstallButton;

    [NotSerialized] public CarSetter? carSetter;

    /// <summary>
    /// Null while no car is held, which makes Levels 0 and leaves the rows undrawn.
    /// </summary>
    private CarSetter.Data? Record => carSetter?.CarData;
    private int Levels => carSetter?.AmountOfLevelUpgrade ?? 0;

    protected override void Start()
    {
        carSetter = SceneObject.FindFirst<CarSetter>();
        UpdateUI();
        // Price and level are read inside the lambda at press time; a level read at binding would
        // go stale after the first purchase and defeat the cap check.
        Bind(EngineTorqueUpgradeButton, () => BuyProduct(() => Raise(d => d.CurrentEngineTorqueLevel++), EngineTorqueUpgradePrice, Record?.CurrentEngineTorqueLevel ?? 0));
        Bind(SpeedUpgradeButton, () => BuyProduct(() => Raise(d => d.CurrentEngineSpeedLevel++), SpeedUpgradePrice, Record?.CurrentEngineSpeedLevel ?? 0));
        Bind(BrakeUpgradeButton, () => BuyProduct(() => Raise(d => d.CurrentBrakeTorqueLevel++), BrakeUpgradePrice, Record?.CurrentBrakeTorqueLevel ?? 0));
        Bind(FuelConsumptionUpgradeButton, () => BuyProduct(() => Raise(d => d.CurrentFuelConsumptionLevel++), FuelConsumptionUpgradePrice, Record?.CurrentFuelConsumptionLevel ?? 0));
        Bind(StrenghtUpgradeButton, () => BuyProduct(() => Raise(d => d.CurrentStrenghtLevel++), StrenghtUpgradePrice, Record?.CurrentStrenghtLevel ?? 0));
        Bind(NOSInstallButton, () => BuyProduct(() => Raise(d => d.UseNOS = true), NOSInstallPrice, Record?.UseNOS ?? false));
        Bind(TurboInstallButton, () => BuyProduct(() => Raise(d => d.UseTurbo = true), TurboInstallPrice, Record?.UseTurbo ?? false));
        Bind(BackFireInstallButton, () => BuyProduct(() => Raise(d => d.UseBackFire = true), BackFireInstallPrice, Record?.UseBackFire ?? false));
    }

    // The panel may first show before the car is active; it looks again on every opening.
    protected override void OnEnable()
    {
        // Keeps the car already held when the search finds none. Buttons are not bound here, or
        // reopening the panel would stack listeners and one press would buy several times.
        carSetter = SceneObject.FindFirst<CarSetter>() ?? carSetter;
        if (carSetter is not null) UpdateUI();
    }

    private static void Bind(Button? button, Action press) => button?.OnClick.AddListener(press);

    /// <summary>
    /// Saves right after the change; otherwise a paid upgrade would be missing from the car's file.
    /// </summary>
    private void Raise(Action<CarSetter.Data> change)
    {
        if (carSetter is null) return;
        change(carSetter.CarData);
        carSetter.CarData.Save();
    }

    /// <summary>A track purchase: one level more while below the car's number of levels.</summary>
    public void BuyProduct(Action BuyEvent, int Price, int CurrentLevel)
    {
        Analytics.LogEvent("Car_Upgraded");
        if (carSetter is null) return;
        // Strictly below: with 5 levels, level 4 may still rise to 5, and level 5 gets the full
        // message. Testing this before SetPurchase keeps a full track from being charged.
        if (CurrentLevel < Levels)
        {
            if (KsData.SetPurchase(Price))
            {
                GarageMessages.Post(0, 1, GarageMessages.UpgradeDone);
                BuyEvent();
            }
            else GarageMessages.Post(1, 2, GarageMessages.BalanceNotSufficient);
        }
        else GarageMessages.Post(1, 2, GarageMessages.LevelFull);
        UpdateUI();
    }

    /// <summary>An extra's purchase: installed once, without a popup when it is.</summary>
    public void BuyProduct(Action BuyEvent, int Price, bool Installed)
    {
        Analytics.LogEvent("Car_Upgraded");
        if (carSetter is null) return;
        // The flag is tested before the charge, so pressing again on an installed extra costs
        // nothing.
        if (Installed) GarageMessages.Post(1, 2, GarageMessages.AlreadyInstalled);
        else if (KsData.SetPurchase(Price)) BuyEvent();
        else GarageMessages.Post(1, 2, GarageMessages.BalanceNotSufficient);
        UpdateUI();
    }

    public void UpdateUI()
    {
        SetPrice(EngineTorqueUpgradePriceTitle, EngineTorqueUpgradePrice);
        SetPrice(SpeedUpgradePriceTitle, SpeedUpgradePrice);
        SetPrice(BrakeUpgradePriceTitle, BrakeUpgradePrice);
        SetPrice(FuelConsumptionUpgradePriceTitle, FuelConsumptionUpgradePrice);
        SetPrice(StrenghtUpgradePriceTitle, StrenghtUpgradePrice);
        SetPrice(NOSInstallPriceTitle, NOSInstallPrice);
        SetPrice(TurboInstallPriceTitle, TurboInstallPrice);
        SetPrice(BackFireInstallPriceTitle, BackFireInstallPrice);
        // The prices above need no car; the rows and marks below read the record and stay as they
        // were without one.
        if (Record is not { } d) return;
        SetLevelUpgradeUI(Levels, d.CurrentEngineTorqueLevel, EngineUpgradeTorqeEmptyCell, EngineUpgradeTorqeFillCell);
        SetLevelUpgradeUI(Levels, d.CurrentEngineSpeedLevel, SpeedUpgradeEmptyCell, SpeedUpgradeFillCell);
        SetLevelUpgradeUI(Levels, d.CurrentBrakeTorqueLevel, BrakeUpgradeEmptyCell, BrakeUpgradeFillCell);
        SetLevelUpgradeUI(Levels, d.CurrentFuelConsumptionLevel, FuelConsumptionUpgradeEmptyCell, FuelConsumptionFillCell);
        SetLevelUpgradeUI(Levels, d.CurrentStrenghtLevel, StrenghtUpgradeEmptyCell, StrenghtUpgradeFillCell);
        NOSInstallCheckBox?.SetActive(d.UseNOS);
        TurboInstallCheckBox?.SetActive(d.UseTurbo);
        BackFireInstallCheckBox?.SetActive(d.UseBackFire);
    }

    private static void SetPrice(Label? title, int price)
    {
        if (title is not null) title.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Rebuilds one level row: MaxLevel empty and fill cells, the first CurrentLevel fill cells white.</summary>
    public void SetLevelUpgradeUI(int MaxLevel, int CurrentLevel, SceneObject? EmptyCell, SceneObject? FillCell)
    {
        if (EmptyCell is null || FillCell is null) return;
        // Old copies go first, or each refresh would add another MaxLevel cells to the row.
        ClearCopies(EmptyCell);
        ClearCopies(FillCell);
        for (int i = 0; i < MaxLevel; i++)
        {
            var empty = SceneObject.Instantiate(EmptyCell, EmptyCell.Transform.Parent);
            empty.SetActive(true);
            var fill = SceneObject.Instantiate(FillCell, FillCell.Transform.Parent);
            fill.SetActive(true);
            // With MaxLevel 5 and CurrentLevel 2, five fill cells are made and those at 0 and 1
            // turn white; the others keep the template's colour.
            if (i < CurrentLevel && fill.GetComponent<Image>() is { } image) image.Color = Color.White;
        }
    }

    // Every active object beside the template goes; the inactive templates stay.
    private static void ClearCopies(SceneObject template)
    {
        if (template.Transform.Parent is not { } parent) return;
        // Walks a snapshot, since destroying children can change the live list under the loop.
        foreach (var child in parent.Children.ToArray())
        {
            var o = child.SceneObject;
            // Being active is all that tells a copy from a template, so another active object
            // under this parent would be destroyed too.
            if (o == template || !o.ActiveSelf || o.IsDestroyed) continue;
            // Deactivated first, so a copy whose destruction is still pending is hidden and a
            // later pass skips it.
            o.SetActive(false);
            SceneObject.Destroy(o);
        }
    }
}
