using CityDrive.Game.Tests.Garage;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Core;

/// <summary>Numbers that are not finite, or that no field can mean, read as the field's default with one line; none is ever written.</summary>
public class NonFiniteValueTests
{
    [Fact]
    public void AnInfinitePreferenceReadsAsItsDefaultAndThePrefsAreSavedAgain()
    {
        string root = Path.Combine(Path.GetTempPath(), "citydrive-tests", Guid.NewGuid().ToString("N"));
        string prefs = Path.Combine(root, "data", "prefs", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(prefs)!);
        File.WriteAllText(prefs, "{\"Fuel\":{\"float\":1e39},\"Kept\":{\"float\":0.25},\"Toturial Has Ended\":{\"int\":1}}");
        try
        {
            using (var ctx = new EngineContext(new EngineOptions { DataDir = Path.Combine(root, "data"), ConfigDir = Path.Combine(root, "config"), LogToConsole = false, LogToFile = false }))
            {
                Assert.Equal(0.7f, ctx.Prefs.GetFloat("Fuel", 0.7f));
                Assert.Equal(0.25f, ctx.Prefs.GetFloat("Kept"));
                Assert.Equal(1, ctx.Log.Count("[Prefs] 'Fuel' holds a number beyond a float"));
                ctx.Prefs.SetInt("Toturial Continue Index", 2);
                // Quitting saves: this is where the run used to end with an exception.
                ctx.Shutdown();
            }
            string text = File.ReadAllText(prefs);
            Assert.Contains("\"Toturial Continue Index\"", text);
            Assert.DoesNotContain("Fuel", text);
            Assert.DoesNotContain("Infinity", text, StringComparison.OrdinalIgnoreCase);
        }
        finally { Directory.Delete(root, true); }
    }

    // As a hostile file can hold them: past a float, as a named constant in a string, or finite but meaningless.
    [Theory]
    [InlineData("1e23", "'FrontWheelSus' holds 1E+23, beyond what it can mean (0 to 2); read as 0.2")]
    [InlineData("-1e39", "'FrontWheelSus' holds -1E+39, beyond a float; read as 0.2")]
    [InlineData("\"Infinity\"", "'FrontWheelSus' holds Infinity, beyond a float; read as 0.2")]
    [InlineData("\"NaN\"", "'FrontWheelSus' holds NaN, beyond a float; read as 0.2")]
    public void ACarRecordValueTheCarCannotMeanReadsAsTheCarsOwn(string value, string line)
    {
        using var rig = SpawnerRig.Make();
        File.WriteAllText(rig.FilePath,
            $"{{\"Name\":\"{SpawnerRig.CarName}\",\"FrontWheelSus\":{value},\"BodySmoothness\":1e23,\"GearBox\":[1e23,{value},175],\"EngineTorque\":[-5,1e30],\"CurrentGearBox\":1,\"BodyColor\":{{\"R\":1e23,\"G\":0.5,\"B\":0.5,\"A\":1}}}}");
        rig.Spawn();

        var d = rig.Spawner.Data;
        Assert.Equal(0.2f, d.FrontWheelSus);
        Assert.Equal(0.6f, d.BodySmoothness);
        Assert.Equal([150f, 170f, 175f], d.GearBox);
        Assert.Equal([250f, 300f], d.EngineTorque);
        Assert.Equal(0.9f, d.BodyColor.R);
        Assert.Equal(1, rig.E.Ctx.Log.Count(line));
        Assert.Equal((170f, 250f), (rig.Vehicle.MaxSpeed, rig.Vehicle.MaxEngineTorque));
        Assert.Equal(0.2f, rig.Spawner.FrontWheels[0].SuspensionDistance, 3);
        // The car drives on: no value of the physics turns to NaN.
        rig.Vehicle.StartEngine();
        rig.E.Step(60);
        Assert.True(float.IsFinite(rig.Vehicle.Transform.Position.Length()));
    }
}
