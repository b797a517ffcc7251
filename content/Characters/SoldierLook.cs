namespace Defuse.Content.Characters;

/// <summary>
/// The colours of a soldier. Soldiers of one look share their materials, so that the host can draw them
/// together; clone a material before changing it for one soldier alone.
/// </summary>
public sealed record SoldierLook(
    string Name,
    Color Jacket,
    Color Trousers,
    Color Vest,
    Color Helmet,
    Color Skin,
    Color Boots,
    Color Gloves,
    Color Rifle)
{
    /// <summary>Olive camouflage jacket, khaki trousers and webbing, an olive helmet.</summary>
    public static SoldierLook Woodland { get; } = new(
        "woodland",
        Jacket: Color.FromHex("#6b7a45"),
        Trousers: Color.FromHex("#8a7d58"),
        Vest: Color.FromHex("#5d5a3c"),
        Helmet: Color.FromHex("#4f5a34"),
        Skin: Color.FromHex("#c99a78"),
        Boots: Color.FromHex("#2b241d"),
        Gloves: Color.FromHex("#3a3328"),
        Rifle: Color.FromHex("#26282a"));

    /// <summary>Sand-coloured camouflage, for a second kind of enemy.</summary>
    public static SoldierLook Desert { get; } = new(
        "desert",
        Jacket: Color.FromHex("#b29d72"),
        Trousers: Color.FromHex("#9c8a62"),
        Vest: Color.FromHex("#7d6f4f"),
        Helmet: Color.FromHex("#a38f65"),
        Skin: Color.FromHex("#a87858"),
        Boots: Color.FromHex("#4a3b2b"),
        Gloves: Color.FromHex("#4d4335"),
        Rifle: Color.FromHex("#2e2c29"));

    /// <summary>Blotches on the jacket and trousers; plain colours without.</summary>
    public bool Camouflage { get; init; } = true;
}
