namespace CityDrive.Game;

/// <summary>A garage button placed on the car; the car's setter shows and hides these by group number.</summary>
public sealed class PannelButton : Component
{
    public enum Type { ButtonRevealer = 0, TextureChangeButton = 1, PartChangeButton = 2, ColorChangeButton = 3, OtherButton = 4, ExitButton = 5 }

    public Type type = Type.OtherButton;
    /// <summary>The press's argument: a group, a part index or a panel index, by <see cref="type"/>.</summary>
    public int Index;
    /// <summary>The group this button belongs to.</summary>
    public int ButtonType;
}
