/*
 * Puts a car record on disk that does not fit the eight-part car of SetterRig, lets the car load
 * it during Spawn and checks the CarData that results. Load serialises a record object, while the
 * tests for damaged or partial content write raw JSON text. Both do so in the rig's before
 * callback, so the file is there when the car is built. Many expected values are those SetterRig
 * gives its car, so changing the rig changes the numbers here.
 */
namespace CityDrive.Game.Tests.Garage;

/// <summary>A saved record that no longer matches the car is brought into line in memory after loading.</summary>
public class RecordNormalisationTests
{
    /// <summary>
    /// Green with smoothness 0.3 differs from the rig's red paint with 0.7, which tells a kept
    /// entry from a rebuilt one.
    /// </summary>
    private static CarSetter.ChangablePartData Entry(Action<CarSetter.ChangablePartData>? edit = null)
    {
        var e = new CarSetter.ChangablePartData { Color = Color.Green, Smoothness = 0.3f };
        edit?.Invoke(e);
        return e;
    }

    /// <summary>
    /// The car itself is set to not bought while the file says bought, so a true value after
    /// loading can only come from the file.
    /// </summary>
    private static SetterRig Load(CarSetter.ChangablePartData[] entries, Action<CarSetter.Data>? edit = null)
    {
        var rec = new CarSetter.Data { ChangablePartDatas = entries, CarBought = true, CurrentEngineTorqueLevel = 4, CurrentStrenghtLevel = 3 };
        edit?.Invoke(rec);
        return SetterRig.Make(c => c.CarData.CarBought = false, r => r.WriteFile(rec)).Spawn();
    }

    [Fact]
    public void MissingEntriesAreBuiltAsOnAFirstSpawn()
    {
        // Only part 0 is in the file. Entries 1 to 7 must be built from the car: the rims take
        // white and 0.4 from their stock objects and get two unowned flags for two variants, and
        // the lamp takes its light's colour.
        using var rig = Load([Entry(e => e.BoughtTextures = [true, true, true])]);
        var d = rig.Setter.CarData;
        Assert.Equal(8, d.ChangablePartDatas.Length);
        Assert.Equal(Color.Green, d.ChangablePartDatas[0].Color);
        Assert.Equal(new[] { true, true, true }, d.ChangablePartDatas[0].BoughtTextures);
        var rims = d.ChangablePartDatas[1];
        Assert.True(rims.Default);
        Assert.Equal(new[] { false, false }, rims.BoughtParts);
        Assert.Equal(Color.White, rims.Color);
        Assert.Equal(0.4f, rims.Smoothness);
        Assert.Equal(new Color(1, 1, 0.5f), d.ChangablePartDatas[2].Color);
        // Ownership and levels are never lost.
        Assert.True(d.CarBought);
        Assert.Equal(4, d.CurrentEngineTorqueLevel);
        Assert.Equal(3, d.CurrentStrenghtLevel);
    }

    [Fact]
    public void ExtraEntriesAreDropped()
    {
        // Twelve saved entries against eight parts: the last four have nothing to belong to.
        using var rig = Load(Enumerable.Range(0, 12).Select(_ => Entry()).ToArray());
        Assert.Equal(8, rig.Setter.CarData.ChangablePartDatas.Length);
    }

    [Fact]
    public void ShortOwnedFlagsArePaddedAndKeepWhatWasOwned()
    {
        var entries = Enumerable.Range(0, 8).Select(_ => Entry()).ToArray();
        // There are three textures and two rim variants, so both arrays are one short. Padding
        // appends false, and the saved true at index 1 stays in its place.
        entries[0].BoughtTextures = [false, true];
        entries[1].BoughtParts = [true];
        using var rig = Load(entries);
        var d = rig.Setter.CarData.ChangablePartDatas;
        // The first texture is free, so it is owned whatever the file said.
        Assert.Equal(new[] { true, true, false }, d[0].BoughtTextures);
        Assert.Equal(new[] { true, false }, d[1].BoughtParts);
    }

    /// <summary>
    /// Valid indexes are 0 to 1 for rims and 0 to 2 for textures. The rows lie far above, below
    /// zero, and at the first value past the end (2 and 3), which catches an off-by-one check.
    /// </summary>
    [Theory]
    [InlineData(9, 7)]
    [InlineData(-1, -3)]
    [InlineData(2, 3)]
    public void OutOfRangeIndexesFallBackToStockAndFirstTexture(int objectIndex, int textureIndex)
    {
        var entries = Enumerable.Range(0, 8).Select(_ => Entry()).ToArray();
        entries[0].TextureIndex = textureIndex;
        // Everything is marked as owned, here and for the rims, so the fallback is caused by the
        // index and not by a missing purchase.
        entries[0].BoughtTextures = [true, true, true];
        entries[1].Default = false;
        entries[1].ObjectIndex = objectIndex;
        entries[1].BoughtParts = [true, true];
        using var rig = Load(entries);
        var d = rig.Setter.CarData.ChangablePartDatas;
        Assert.Equal(0, d[0].TextureIndex);
        Assert.True(d[1].Default);
        Assert.Equal(0, d[1].ObjectIndex);
        // The record alone is not enough: no variant may be mounted and the stock rim must be
        // visible.
        Assert.Equal(0, rig.Count("RimA(Clone)") + rig.Count("RimB(Clone)"));
        Assert.True(rig.Rims[0].ActiveSelf);
        Assert.Same(rig.Textures[0], rig.Panel.Materials[0].MainTexture);
    }

    // The city car's record as a damaged or hostile file can hold it: the physics gets the car's own look.
    [Fact]
    public void RideHeightAndCamberTheCarCannotMeanReadAsItsFirstLook()
    {
        using var rig = SetterRig.Make(before: r =>
        {
            Directory.CreateDirectory(r.E.DataDir);
            // Each field is judged by itself. 1e23 is a number but outside 0 to 2, and -Infinity
            // is not finite, so both front values are replaced; the rear values 0.28 and -2 are
            // usable and stay.
            File.WriteAllText(r.FilePath, "{\"name\":\"Test Car\",\"CarBought\":true,\"CurrentFHeight\":1e23,\"CurrentRHeight\":0.28,\"CurrentFcamber\":\"-Infinity\",\"CurrentRCamber\":-2}");
        }).Spawn();
        var d = rig.Setter.CarData;
        Assert.Equal((0.25f, 0.28f, 0.5f, -2f), (d.CurrentFHeight, d.CurrentRHeight, d.CurrentFcamber, d.CurrentRCamber));
        // The replacement must also reach the wheel; 0.25 is the distance the rig gives its front
        // wheels.
        Assert.Equal(0.25f, rig.Wheels[0].SuspensionDistance, 3);
        Assert.True(d.CarBought);
        Assert.Equal(1, rig.E.Ctx.Log.Count("'CurrentFHeight' holds 1E+23, beyond what it can mean (0 to 2); read as 0.25"));
        Assert.Equal(1, rig.E.Ctx.Log.Count("'CurrentFcamber' holds -Infinity, beyond a float; read as 0.5"));
    }

    [Fact]
    public void AFileWithoutPartsOrPlateLoadsWithTheFirstSpawnLook()
    {
        using var rig = SetterRig.Make(before: r =>
        {
            Directory.CreateDirectory(r.E.DataDir);
            // Level 5 of 5 upgrade steps gives the rig's top speed of 200. The plate is empty in
            // the result, so the editor's text does not stand in for the missing field.
            File.WriteAllText(r.FilePath, "{\"name\":\"Test Car\",\"CarBought\":true,\"CurrentEngineSpeedLevel\":5}");
        }).Spawn();
        var d = rig.Setter.CarData;
        Assert.Equal(8, d.ChangablePartDatas.Length);
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), d.ChangablePartDatas[0].Color);
        Assert.Equal("", d.PlaqueText);
        Assert.Equal(200f, rig.Vehicle.MaxSpeed);
        // Brought into line in memory only: the file is as it was.
        Assert.DoesNotContain("ChangablePartDatas", File.ReadAllText(rig.FilePath));
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, JSON whose root is not an object,
    /// and an object with a field of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ChangablePartDatas\":5}")]
    public void ADamagedFileIsKeptAsideAndTheCarStartsFromItsLook(string content)
    {
        using var rig = SetterRig.Make(before: r =>
        {
            Directory.CreateDirectory(r.E.DataDir);
            File.WriteAllText(r.FilePath, content);
        }).Spawn();
        Assert.Equal(SetterRig.CarName, rig.Setter.CarData.name);
        // Unlike the merely incomplete record above, a damaged file is replaced on disk by a full
        // one, and something must be left in the aside directory.
        Assert.Equal(8, rig.ReadFile().ChangablePartDatas.Length);
        Assert.NotEmpty(Directory.GetFiles(rig.E.Ctx.Data.AsideDir));
        Assert.Equal(new Color(0.8f, 0.1f, 0.1f), rig.Panel.Materials[0].Color);
    }
}
