namespace Defuse.Content.Levels;

/// <summary>The colours and light of one level's map.</summary>
public sealed record LevelPalette
{
    public required Color Floor { get; init; }
    public required Color FloorLines { get; init; }
    public required Color Wall { get; init; }
    public required Color Ceiling { get; init; }

    /// <summary>Skirting, the wall stripe and the pillars' feet.</summary>
    public required Color Trim { get; init; }

    public required Color Crate { get; init; }
    public required Color CrateBand { get; init; }
    public required Color Pillar { get; init; }
    public required Color Drum { get; init; }

    /// <summary>The ceiling lamps, drawn unlit.</summary>
    public required Color Lamp { get; init; }

    public required Color Ambient { get; init; }
    public required Color Fog { get; init; }

    /// <summary>The sky over a map open to it; the fog's colour when unset.</summary>
    public Color? Sky { get; init; }

    /// <summary>Raised decks and their steps; a darker pillar colour when unset.</summary>
    public Color? Deck { get; init; }
    public float FogDensity { get; init; } = 0.012f;
    public required Color Sun { get; init; }
    public float SunIntensity { get; init; } = 1f;
}
