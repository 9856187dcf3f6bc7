using CityDrive.Engine.UI;
using CityDrive.Game.Tests.Cars;
using CityDrive.TestSupport;

namespace CityDrive.Game.Tests.Vehicles;

/// <summary>What the walker sees of the car's world buttons from the place the city puts them, beside the car.</summary>
public class OnFootButtonLayoutTests
{
    [Theory]
    [MemberData(nameof(CarModelTests.CarIndexes), MemberType = typeof(CarModelTests))]
    public void FromTheSpawnPlaceTheShownCarButtonsNeitherOverlapNorHideUnderTheMinimap(int car)
    {
        using var t = new TestEngine();
        PlayerCity.Visit(t, car: car, frames: 30);

        var values = SceneValues.Instance()!;
        int RootOrder(Component c)
        {
            Canvas? root = null;
            for (var x = c.Transform; x is not null; x = x.Parent)
                if (x.SceneObject.GetComponent<Canvas>() is { } cv) root = cv;
            return root!.SortOrder;
        }
        var layer = values.ButtonInstantiate!.SceneObject.GetComponent<RectTransform>()!;
        Assert.True(RootOrder(layer) > RootOrder(values.MiniMapUI!.GetComponent<RectTransform>()!));

        var shown = new List<RectTransform>();
        foreach (var child in layer.Transform.Children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<RectTransform>() is { } rt) shown.Add(rt);
        // Only the near door's button: the far one would float over the cabin.
        Assert.Single(shown, b => b.SceneObject.Name.Contains(VehicleTexts.DoorText));
        Assert.Contains(shown, b => b.SceneObject.Name.Contains(VehicleTexts.CleaningText));
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                UIRect a = shown[i].ScreenRect, b = shown[j].ScreenRect;
                // A small gap, so a finger meant for one does not land on the other.
                const float gap = 10;
                bool overlap = a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;
                Assert.False(overlap, $"{shown[i].SceneObject.Name} {a} overlaps {shown[j].SceneObject.Name} {b}");
            }
    }
}
