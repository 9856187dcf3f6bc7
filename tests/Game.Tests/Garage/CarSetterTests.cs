/*
 * Checks how CarSetter turns a car's saved record into what is seen and driven, and how changes
 * get back into the record. SetterRig.Make builds a test car and takes a callback to edit the
 * setter, or one to write a file first; Spawn then runs the setter, so both must act before it.
 * Later calls take a flag that decides between recording a change and only previewing it, and
 * SetDefault shows the record again. Removed objects are counted after rig.E.Step, which lets the
 * frame finish.
 */
using System.Text.Json;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Tests.Garage;

public class CarSetterTests
{
    [Fact]
    public void FirstSpawnWritesTheRecordFromTheCarsLook()
    {
        using var rig = SetterRig.Make().Spawn();
        Assert.True(rig.FileExists);
        using var doc = JsonDocument.Parse(File.ReadAllText(rig.FilePath));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The comparison covers order as well as spelling, so renaming, adding or moving a field
        // in the record changes the file format and fails here.
        Assert.Equal(new[] { "name", "ChangablePartDatas", "CarBought", "CurrentEngineTorqueLevel", "CurrentEngineSpeedLevel",
            "CurrentFuelConsumptionLevel", "CurrentStrenghtLevel", "CurrentBrakeTorqueLevel", "UseNOS", "UseBackFire", "UseTurbo",
            "CurrentFHeight", "CurrentRHeight", "CurrentFcamber", "CurrentRCamber", "PlaqueText" }, keys);
        var entryKeys = doc.RootElement.GetProperty("ChangablePartDatas")[0].EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "BoughtTextures", "BoughtParts", "TextureIndex", "ObjectIndex", "Default", "Color", "Smoothness" }, entryKeys);

        var rec = rig.ReadFile();
        Assert.Equal(8, rec.ChangablePartDatas.Length);
        Assert.All(rec.ChangablePartDatas, e => Assert.True(e.Default));
        // The part has three textures and the first counts as owned from the start. The next part
        // has two variant objects, none owned, and no textures, hence the empty array below.
        Assert.Equal(new[] { true, false, false }, rec.ChangablePartDatas[0].BoughtTextures);
        Assert.Equal(new[] { false, false }, rec.ChangablePartDatas[1].BoughtParts);
        Assert.Empty(rec.ChangablePartDatas[1].BoughtTextures);
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), rec.ChangablePartDatas[0].Color);
        Assert.Equal(0.7f, rec.ChangablePartDatas[0].Smoothness);
        Assert.Equal(new Color(1, 1, 0.5f), rec.ChangablePartDatas[2].Color);
        // A part with colour and smoothness but no holder: white and 0.
        Assert.Equal(Color.White, rec.ChangablePartDatas[6].Color);
        Assert.Equal(0f, rec.ChangablePartDatas[6].Smoothness);
        Assert.Equal(0.25f, rec.CurrentFHeight);
        Assert.Equal(0.3f, rec.CurrentRHeight);
        Assert.Equal(0.5f, rec.CurrentFcamber);
        Assert.Equal(0.5f, rec.CurrentRCamber);
        // Editor presets stay.
        Assert.True(rec.CarBought);
        Assert.Equal(2, rec.CurrentBrakeTorqueLevel);
        Assert.Equal("EDITOR", rec.PlaqueText);
        // Brake level 2 of 5 between 1000 and 2000: 1000 + 1000 * 2 / 5 = 1400.
        Assert.Equal(1400f, rig.Vehicle.BrakeTorque);
    }

    [Fact]
    public void AnExistingFileReplacesTheEditorRecordAndIsShown()
    {
        // The before callback writes the file ahead of Spawn. Its values differ from the editor's
        // (plate FILE, brake level 0, torque level 5), so the checks can tell which record won.
        using var rig = SetterRig.Make(before: r => r.WriteFile(new CarSetter.Data
        {
            CarBought = false, CurrentEngineTorqueLevel = 5, CurrentBrakeTorqueLevel = 0, PlaqueText = "FILE",
            CurrentFHeight = 0.1f, CurrentRHeight = 0.12f, CurrentFcamber = 1f, CurrentRCamber = 0f,
            ChangablePartDatas = Enumerable.Range(0, 8).Select(i => new CarSetter.ChangablePartData
            {
                Color = i == 0 ? Color.Green : Color.White, Smoothness = i == 0 ? 0.2f : 0f,
                TextureIndex = i == 0 ? 2 : 0, BoughtTextures = i == 0 ? [true, false, true] : [],
                BoughtParts = i == 1 ? [false, true] : [], Default = i != 1, ObjectIndex = i == 1 ? 1 : 0,
            }).ToArray(),
        })).Spawn();
        var d = rig.Setter.CarData;
        Assert.False(d.CarBought);
        Assert.Equal("FILE", d.PlaqueText);
        // Level 5 is the top level and gives the upper end of the range, while brake level 0 below
        // gives the lower end.
        Assert.Equal(400f, rig.Vehicle.MaxEngineTorque);
        Assert.Equal(5000f, rig.Vehicle.MaxEngineTorqueAtRPM);
        Assert.Equal(1000f, rig.Vehicle.BrakeTorque);
        Assert.Equal(Color.Green, rig.Panel.Materials[0].Color);
        Assert.Equal(0.2f, rig.Panel.Materials[0].Smoothness);
        Assert.Same(rig.Textures[2], rig.Panel.Materials[0].MainTexture);
        // Wheels 0 and 1 are the front pair, 2 and 3 the rear pair.
        Assert.Equal(0.1f, rig.Wheels[1].SuspensionDistance);
        Assert.Equal(0.12f, rig.Wheels[3].SuspensionDistance);
        // A camber setting runs from 0 to 1 and maps to -10 to 6 on the wheel: 1 gives 6 and 0
        // gives -10.
        Assert.Equal(6f, rig.Wheels[0].GetComponent<Engine.Vehicles.VehicleWheel>()!.Camber);
        Assert.Equal(-10f, rig.Wheels[2].GetComponent<Engine.Vehicles.VehicleWheel>()!.Camber);
        // Part 1 is recorded as not stock with ObjectIndex 1, so the second variant stands at both
        // rim places and the stock rims no longer count.
        Assert.Equal(2, rig.Count("RimB(Clone)"));
        Assert.Equal(0, rig.Count("Rim0") + rig.Count("Rim1"));
    }

    [Fact]
    public void WithFirstSpawnOffNothingIsReadWrittenOrApplied()
    {
        using var rig = SetterRig.Make(c =>
        {
            c.FirstSpawn = false;
            // The blue entry is a marker: the panel turns blue only once this record is applied.
            c.CarData.ChangablePartDatas = [new CarSetter.ChangablePartData { Color = Color.Blue }];
        });
        // Taken before Spawn, so the later comparison shows that spawning left the engine value
        // alone.
        float torque = rig.Vehicle.MaxEngineTorque;
        rig.Spawn();
        Assert.False(rig.FileExists);
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), rig.Panel.Materials[0].Color);
        Assert.Equal(torque, rig.Vehicle.MaxEngineTorque);
        Assert.False(rig.Root.FindChild("Garage Button")!.ActiveSelf);
        // FirstSpawn holds back the automatic pass only; an explicit SetDefault still applies the
        // record.
        rig.Setter.SetDefault();
        rig.E.Step();
        Assert.Equal(Color.Blue, rig.Panel.Materials[0].Color);
    }

    /// <summary>
    /// The result is minimum + range * level / levels, with the level held between 0 and levels.
    /// Level 2 of 5 gives 1000 + 1000 * 2 / 5 = 1400, 9 counts as 5, and -1 counts as 0. With zero
    /// levels the answer is the minimum, where a plain division of 0 by 0 would give NaN.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1000f)]
    [InlineData(5, 2, 1400f)]
    [InlineData(5, 5, 2000f)]
    [InlineData(5, 9, 2000f)]
    [InlineData(5, -1, 1000f)]
    [InlineData(0, 0, 1000f)]
    [InlineData(0, 3, 1000f)]
    public void UpgradeFormulaGoesFromMinimumToMaximum(int levels, int level, float expected)
    {
        using var rig = SetterRig.Make(c => c.AmountOfLevelUpgrade = levels);
        float v = rig.Setter.GetCurrentValue(1000f, 2000f, level);
        Assert.False(float.IsNaN(v));
        Assert.Equal(expected, v, 3);
    }

    [Fact]
    public void SetUpgradesDrivesControllerAndHealthFromTheTables()
    {
        using var rig = SetterRig.Make(c =>
        {
            c.CarData.CurrentEngineTorqueLevel = 2;
            c.CarData.CurrentEngineSpeedLevel = 5;
            c.CarData.CurrentFuelConsumptionLevel = 5;
            c.CarData.CurrentStrenghtLevel = 0;
            c.CarData.UseTurbo = true;
            c.CarData.UseNOS = true;
        });
        // The health component is added before Spawn so that it is there when the upgrades are
        // handed out.
        var health = rig.Root.AddComponent<CarHealthControl>();
        rig.Spawn();
        // Level 2 gives 280 here and level 5 gives 400 in the test with the existing file, which
        // is 40 a level up from 200.
        Assert.Equal(280f, rig.Vehicle.MaxEngineTorque, 3);
        Assert.Equal(4400f, rig.Vehicle.MaxEngineTorqueAtRPM, 3);
        Assert.Equal(200f, rig.Vehicle.MaxSpeed, 3);
        Assert.True(rig.Vehicle.UseTurbo);
        Assert.True(rig.Vehicle.UseNOS);
        Assert.False(rig.Vehicle.UseExhaustFlame);
        // Fuel consumption is at its top level and strength at level 0, so these two values are
        // opposite ends of their tables.
        Assert.Equal(0.05f, health.fuelConsumption, 4);
        Assert.Equal(0.4f, health.DamageStep, 4);
    }

    /// <summary>
    /// The setting is first held to 0..1 and then mapped as -10 + 16 * setting: 1.7 becomes 1 and
    /// gives 6, -0.2 becomes 0 and gives -10, and 0.25 gives -6. The record keeps the held setting,
    /// not the angle.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 6f, 1f)]
    [InlineData(-0.2f, -10f, 0f)]
    [InlineData(0.25f, -6f, 0.25f)]
    public void CamberIsClampedToItsSetting(float setting, float camber, float recorded)
    {
        using var rig = SetterRig.Make().Spawn();
        rig.Setter.SetFrontWheelCamber(setting, true);
        // With false the wheel turns but the record does not change, which is why the rear setting
        // is still 0.5 at the end.
        rig.Setter.SetRearWheelCamber(setting, false);
        Assert.Equal(camber, rig.Wheels[0].GetComponent<Engine.Vehicles.VehicleWheel>()!.Camber, 3);
        Assert.Equal(camber, rig.Wheels[3].GetComponent<Engine.Vehicles.VehicleWheel>()!.Camber, 3);
        Assert.Equal(recorded, rig.Setter.CarData.CurrentFcamber, 3);
        Assert.Equal(0.5f, rig.Setter.CarData.CurrentRCamber);
    }

    [Fact]
    public void TwoPartChangesLeaveOneSetOfVariants()
    {
        using var rig = SetterRig.Make().Spawn();
        rig.Setter.ChangePart(1, false, 0, true);
        // Choosing a second variant must clear the clones of the first, or both sets of rims would
        // sit on the car.
        rig.Setter.ChangePart(1, false, 1, true);
        rig.E.Step();
        Assert.Equal(0, rig.Count("RimA(Clone)"));
        Assert.Equal(2, rig.Count("RimB(Clone)"));
        var tuned = rig.Setter.ChangableParts[1].TunedObjects;
        Assert.Equal(2, tuned.Length);
        for (int k = 0; k < 2; k++)
        {
            // A variant takes the stock rim's parent with zero offset and unit scale, so it sits
            // in the same place; the stock rim is hidden, not destroyed, because the way back
            // needs it.
            Assert.Same(rig.Rims[k].Transform.Parent, tuned[k].Transform.Parent);
            Assert.Equal(Vector3.Zero, tuned[k].Transform.LocalPosition);
            Assert.Equal(Vector3.One, tuned[k].Transform.LocalScale);
            Assert.False(rig.Rims[k].ActiveSelf);
        }
        Assert.False(rig.Setter.CarData.ChangablePartDatas[1].Default);
        Assert.Equal(1, rig.Setter.CarData.ChangablePartDatas[1].ObjectIndex);
        // Colour now reaches the variants, because the record says the part shows one.
        rig.Setter.ChangePartColor(1, Color.Yellow, false);
        Assert.All(tuned, t => Assert.Equal(Color.Yellow, t.GetComponent<Engine.Rendering.MeshRenderer>()!.Materials[0].Color));

        // The second argument asks for the stock part, so the variant index is of no account: the
        // clones go and the original rims show again.
        rig.Setter.ChangePart(1, true, 1, true);
        rig.E.Step();
        Assert.Equal(0, rig.Count("RimB(Clone)"));
        Assert.True(rig.Rims[0].ActiveSelf && rig.Rims[1].ActiveSelf);
    }

    [Fact]
    public void APreviewIsUndoneBySetDefault()
    {
        using var rig = SetterRig.Make().Spawn();
        // Four kinds of change with the record flag off: the car shows them while the record keeps
        // its old values.
        rig.Setter.ChangePart(1, false, 0, false);
        rig.Setter.ChangePartColor(0, Color.Blue, false);
        rig.Setter.ChangePartTexture(0, 1, false);
        rig.Setter.SetPlaque("PREVIEW", false);
        // During a variant preview the record still says stock: the stock rims' holders answer.
        Assert.Equal(rig.Rims, rig.Setter.GetPartMaterialHolder(1).Select(h => h.SceneObject));
        Assert.Equal(Color.Blue, rig.Panel.Materials[0].Color);
        Assert.Equal("EDITOR", rig.Setter.CarData.PlaqueText);
        Assert.True(rig.Setter.CarData.ChangablePartDatas[1].Default);

        // Applying the record again is the undo: it removes the variant clones and puts back
        // colour, texture and plate.
        rig.Setter.SetDefault();
        rig.E.Step();
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), rig.Panel.Materials[0].Color);
        Assert.Same(rig.Textures[0], rig.Panel.Materials[0].MainTexture);
        Assert.Equal(0, rig.Count("RimA(Clone)"));
        Assert.True(rig.Rims[0].ActiveSelf);
        Assert.All(rig.Setter.Plaques, p => Assert.Equal("EDITOR", p.text));
    }

    [Fact]
    public void CustomisedCarCountsPartsShowingVariants()
    {
        using var rig = SetterRig.Make().Spawn();
        Assert.False(rig.Setter.IsItCustoizedCar());
        // One changed part is still below the threshold the setter starts with, so the answer
        // stays false until the threshold is lowered to 1.
        rig.Setter.ChangePart(1, false, 0, true);
        Assert.False(rig.Setter.IsItCustoizedCar());
        rig.Setter.HowMuchchangesTobeAFancyCar = 1;
        Assert.True(rig.Setter.IsItCustoizedCar());
        // With no variant shown and a threshold of 0 the answer is true, so the count has to reach
        // the threshold, not exceed it.
        rig.Setter.HowMuchchangesTobeAFancyCar = 0;
        rig.Setter.ChangePart(1, true, 0, true);
        Assert.True(rig.Setter.IsItCustoizedCar());
    }

    [Fact]
    public void GarageButtonsHideAtFirstFrameAndShowByGroup()
    {
        using var rig = SetterRig.Make().Spawn();
        var button = rig.Root.FindChild("Garage Button")!;
        Assert.Single(rig.Setter.PannelButtons);
        Assert.False(button.ActiveSelf);
        // The number picks the group. The button belongs to group 1, so switching group 2 must
        // leave it hidden.
        rig.Setter.SetGarageButton(2, true);
        Assert.False(button.ActiveSelf);
        rig.Setter.SetGarageButton(1, true);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void SmokeAndHornFollowTheirSwitches()
    {
        using var rig = SetterRig.Make().Spawn();
        var smoke = rig.Root.FindChild("Smoke")!.GetComponent<ParticleSystem>()!;
        rig.Setter.SetSmoke(true);
        // Particles come with time, so thirty frames pass before counting. Switching off is
        // checked without a step because it takes effect at once.
        rig.E.Step(30);
        Assert.True(smoke.IsPlaying);
        Assert.True(smoke.ParticleCount > 0);
        rig.Setter.SetSmoke(false);
        Assert.False(smoke.IsPlaying);
        // No horn source: the call is harmless.
        rig.Setter.Horn(true);
    }
}
