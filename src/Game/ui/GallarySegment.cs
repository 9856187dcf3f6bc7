using CityDrive.Engine.UI;

namespace CityDrive.Game;

/// <summary>One row of the gallery: the picture, its share and delete buttons.</summary>
public class GallarySegment : Component
{
    public Image? Picture;
    public Button? ShareButton;
    public Button? DeleteButton;

    /// <summary>The file the row shows.</summary>
    [NotSerialized] public string File = "";
}
