using CityDrive.Engine.UI;
using CityDrive.Engine.Vehicles;

namespace CityDrive.Game;

/// <summary>
/// The garage's navigation: shows one group of the car's garage buttons at a time, opens the editor panels and
/// the other panels by index, and on every return to the buttons closes them all and re-applies the car's saved
/// setup, which drops any preview. Getting in or out of the car switches to the in-car or out-of-car group.
/// </summary>
public sealed class PannelShower : Component
{
    public int CurrentButtonType;
    public SceneObject[] Pannels = [];
    public GaragePartChanger? GaragePartChanger;
    public GarageColor? GarageColor;
    public Button? ExitButtonRevealer;
    public int InCarButtonType;
    public int OutCarButtonType;
    [NotSerialized] public CarSetter? carSetter;
    [NotSerialized] public bool ButtonRevealMode;

    /// <summary>Seconds (game time) before the first group shows.</summary>
    public const float StartDelay = 1f;

    protected override void Start() => StartRoutine(ShowButtonsLater());

    private IEnumerator<object?> ShowButtonsLater()
    {
        yield return Wait.Seconds(StartDelay);
        if (ExitButtonRevealer is not null)
        {
            ExitButtonRevealer.OnClick.RemoveAllListeners();
            ExitButtonRevealer.OnClick.AddListener(ResetButtons);
        }
        carSetter = SceneObject.FindFirst<CarSetter>();
        if (carSetter is null)
        {
            Log.Warning("[PannelShower] the garage has no active car; its buttons stay hidden");
            yield break;
        }
        carSetter.SetGarageButton(false);
        carSetter.SetGarageButton(CurrentButtonType, true);
        carSetter.GetComponent<CarInteractionController>()?.OnEnterCar.AddListener(OnEnterCar);
    }

    private void ResetButtons()
    {
        ButtonRevealMode = false;
        CurrentButtonType = OutCarButtonType;
        Back();
        ExitButtonRevealer?.SceneObject.SetActive(false);
    }

    private void OnEnterCar(bool inCar)
    {
        ButtonRevealMode = false;
        ExitButtonRevealer?.SceneObject.SetActive(false);
        if (carSetter is null) return;
        carSetter.SetGarageButton(false);
        CurrentButtonType = inCar ? InCarButtonType : OutCarButtonType;
        carSetter.SetGarageButton(CurrentButtonType, true);
    }

    /// <summary>Opens what a garage button asks for: a group, the paint panel, the part or texture list, or a panel.</summary>
    public void Pannel(int i, int type)
    {
        // Without a car (none chosen yet) there is nothing to edit.
        if (carSetter is null) return;
        carSetter.SetGarageButton(false);
        GaragePartChanger?.ClosePannel();
        GarageColor?.ClosePannel();
        ExitButtonRevealer?.SceneObject.SetActive(false);
        HidePannels();
        switch ((PannelButton.Type)type)
        {
            case PannelButton.Type.ButtonRevealer:
                ButtonRevealMode = true;
                ExitButtonRevealer?.SceneObject.SetActive(true);
                CurrentButtonType = i;
                carSetter.SetGarageButton(i, true);
                break;
            case PannelButton.Type.ColorChangeButton:
                GarageColor?.OpenPannel(i);
                break;
            case PannelButton.Type.OtherButton:
                if (i >= 0 && i < Pannels.Length) Pannels[i]?.SetActive(true);
                else Log.Error($"[PannelShower] no panel {i}");
                break;
            default:
                GaragePartChanger?.OpenPannel(i, type == (int)PannelButton.Type.PartChangeButton ? GaragePartChanger.Type.Part : GaragePartChanger.Type.Texture);
                break;
        }
    }

    /// <summary>Back from any panel to the button group; the saved setup replaces every preview at the end of the frame.</summary>
    public void Back()
    {
        ExitButtonRevealer?.SceneObject.SetActive(ButtonRevealMode);
        if (carSetter is not null)
        {
            carSetter.SetDefault();
            carSetter.SetSmoke(false);
            if (carSetter.VehicleController is { } v)
            {
                v.SetHighBeam(false);
                v.SetLowBeam(false);
            }
            carSetter.SetGarageButton(false);
            carSetter.SetGarageButton(CurrentButtonType, true);
        }
        GaragePartChanger?.ClosePannel();
        GarageColor?.ClosePannel();
        HidePannels();
    }

    private void HidePannels()
    {
        foreach (var p in Pannels) p?.SetActive(false);
    }
}
