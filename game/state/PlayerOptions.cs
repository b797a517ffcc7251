using Defuse.Fps.Input;

namespace Defuse.Game.State;

/// <summary>
/// The options of one running game: what is stored, what the command line overrides for this run, and the options in
/// effect (the stored ones with the overrides). Volumes and key bindings are applied here, for every scene; what
/// belongs to a scene (look, view, touch controls) or to the window is applied by whoever owns it, when
/// <see cref="Version"/> moves on.
/// </summary>
public sealed class PlayerOptions : IRuntimeService<PlayerOptions>
{
    private readonly Runtime _runtime;
    private OptionsFile? _file;

    private PlayerOptions(Runtime runtime) => _runtime = runtime;

    public static PlayerOptions Create(Runtime runtime) => new(runtime);

    /// <summary>The running game's options; null with no game running.</summary>
    public static PlayerOptions? Current => Runtime.Current?.Service<PlayerOptions>();

    /// <summary>The options in effect, or the defaults with no game running.</summary>
    public static GameOptions Active => Current?.Effective ?? new GameOptions();

    public GameOptions Stored { get; private set; } = new();

    public HostOverrides Overrides { get; private set; } = HostOverrides.None;

    public GameOptions Effective { get; private set; } = new();

    /// <summary>A finger has touched the screen in this run: the touch controls in auto show from then on.</summary>
    public bool TouchSeen { get; set; }

    /// <summary>Goes up by one each time the options in effect change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Takes the stored options (<paramref name="loaded"/>, or read from <paramref name="file"/>; a null file keeps them in
    /// memory) and applies them with the overrides.
    /// </summary>
    public void Attach(OptionsFile? file, HostOverrides? overrides = null, GameOptions? loaded = null)
    {
        _file = file;
        Overrides = overrides ?? HostOverrides.None;
        Stored = (loaded ?? file?.Load() ?? new GameOptions()).Normalised();
        Publish();
    }

    /// <summary>
    /// The player changed the options in effect: they are stored (a value the command line set for this run is stored only
    /// when the player changed it, and then stops being overridden) and applied.
    /// </summary>
    public void Change(GameOptions wanted)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        wanted = wanted.Normalised();
        var o = Overrides;
        var stored = wanted;
        if (o.Window is { } w)
        {
            if (wanted.Window == w)
                stored = stored with { Window = Stored.Window };
            else
                o = o with { Window = null };
        }
        if (o.Msaa is { } m)
        {
            if (wanted.Msaa == m)
                stored = stored with { Msaa = Stored.Msaa };
            else
                o = o with { Msaa = null };
        }
        Overrides = o;
        var changed = !stored.SameAs(Stored);
        Stored = stored;
        if (changed)
            _file?.Save(Stored);
        if (!Overrides.ApplyTo(Stored).SameAs(Effective))
            Publish();
    }

    /// <summary>A binding table with the stored rebinds, dead zone and gamepad look speed on the default keys.</summary>
    public static InputBindings BuildBindings(GameOptions options, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var table = InputBindings.CreateDefault();
        if (options.Bindings is { } described)
        {
            var refused = InputRebinding.Apply(table, described);
            if (refused.Count > 0)
                log?.Warn($"options: the bindings of {string.Join(", ", refused)} could not be read; they keep their default keys");
        }
        table.StickDeadZone = options.GamepadDeadZone;
        table.GamepadLookRate *= options.GamepadLookSpeed;
        return table;
    }

    private void Publish()
    {
        Effective = Overrides.ApplyTo(Stored);
        var audio = _runtime.Audio;
        audio.Volume = Effective.MasterVolume;
        audio.MusicVolume = Effective.MusicVolume;
        audio.EffectsVolume = Effective.EffectsVolume;
        if (Overrides.Mute)
            audio.Muted = true;
        var previous = Runtime.Current;
        _runtime.MakeCurrent();
        try
        {
            InputManager.Bindings = BuildBindings(Effective, _runtime.Log);
        }
        finally
        {
            previous?.MakeCurrent();
        }
        Version++;
    }
}
