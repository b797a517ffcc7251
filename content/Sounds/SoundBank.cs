using System.Collections.Concurrent;

namespace Defuse.Content.Sounds;

/// <summary>
/// Every sound and the music of the game, synthesised in code the first time each is asked for and kept from then
/// on. The recipes use seeded noise, so a clip comes out the same on every run and every machine.
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, Func<float[]>> Recipes = new(StringComparer.Ordinal)
    {
        [nameof(PistolShot)] = GunshotRecipe.Pistol.Render,
        [nameof(RifleShot)] = GunshotRecipe.Rifle.Render,
        [nameof(ShotgunShot)] = GunshotRecipe.Shotgun.Render,
        [nameof(SmgShot)] = GunshotRecipe.Smg.Render,
        [nameof(SniperShot)] = GunshotRecipe.Sniper.Render,
        [nameof(EnemyShot)] = GunshotRecipe.Enemy.Render,
        [nameof(TurretShot)] = GunshotRecipe.Turret.Render,
        [nameof(Reload)] = EffectRecipes.Reload,
        [nameof(Click)] = EffectRecipes.Click,
        [nameof(Explosion)] = EffectRecipes.Explosion,
        [nameof(Death)] = EffectRecipes.Death,
        [nameof(CountdownTick)] = EffectRecipes.CountdownTick,
        [nameof(ImpactHard)] = EffectRecipes.ImpactHard,
        [nameof(ImpactFlesh)] = EffectRecipes.ImpactFlesh,
        [nameof(LockPoint)] = EffectRecipes.LockPoint,
        [nameof(LockSuccess)] = EffectRecipes.LockSuccess,
        [nameof(LockFailure)] = EffectRecipes.LockFailure,
        [nameof(PainHit)] = EffectRecipes.PainHit,
        [nameof(Footstep)] = EffectRecipes.Footstep,
        [nameof(EmptyClick)] = EffectRecipes.EmptyClick,
        [nameof(MenuMusic)] = Sounds.MenuMusic.Render,
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new(StringComparer.Ordinal);

    /// <summary>The name of every clip, as <see cref="Get"/> takes it.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    public static AudioClip PistolShot => Get(nameof(PistolShot))!;

    public static AudioClip RifleShot => Get(nameof(RifleShot))!;

    public static AudioClip ShotgunShot => Get(nameof(ShotgunShot))!;

    public static AudioClip SmgShot => Get(nameof(SmgShot))!;

    public static AudioClip SniperShot => Get(nameof(SniperShot))!;

    /// <summary>An enemy's gun, heard from across the room.</summary>
    public static AudioClip EnemyShot => Get(nameof(EnemyShot))!;

    public static AudioClip TurretShot => Get(nameof(TurretShot))!;

    public static AudioClip Reload => Get(nameof(Reload))!;

    /// <summary>A menu button.</summary>
    public static AudioClip Click => Get(nameof(Click))!;

    public static AudioClip Explosion => Get(nameof(Explosion))!;

    public static AudioClip Death => Get(nameof(Death))!;

    public static AudioClip CountdownTick => Get(nameof(CountdownTick))!;

    /// <summary>A bullet striking concrete or metal.</summary>
    public static AudioClip ImpactHard => Get(nameof(ImpactHard))!;

    /// <summary>A bullet striking a body.</summary>
    public static AudioClip ImpactFlesh => Get(nameof(ImpactFlesh))!;

    /// <summary>The pattern lock taking a point.</summary>
    public static AudioClip LockPoint => Get(nameof(LockPoint))!;

    public static AudioClip LockSuccess => Get(nameof(LockSuccess))!;

    public static AudioClip LockFailure => Get(nameof(LockFailure))!;

    public static AudioClip PainHit => Get(nameof(PainHit))!;

    public static AudioClip Footstep => Get(nameof(Footstep))!;

    /// <summary>The trigger pulled on an empty gun.</summary>
    public static AudioClip EmptyClick => Get(nameof(EmptyClick))!;

    /// <summary>The menu's music, meant to play as a loop: its end runs seamlessly into its start.</summary>
    public static AudioClip MenuMusic => Get(nameof(MenuMusic))!;

    /// <summary>The clip of that name (the property names above), made on first use; null with a log line for an unknown name.</summary>
    public static AudioClip? Get(string name)
    {
        if (name is null || !Recipes.TryGetValue(name, out var recipe))
        {
            Log.Warn($"sound bank: there is no sound named '{name}'");
            return null;
        }
        return Cache.GetOrAdd(name, static (key, r) => new Lazy<AudioClip>(() => new AudioClip(key, r(), Synth.SampleRate)), recipe).Value;
    }

    /// <summary>Makes every clip now, so the first shot of a level does not wait for its sound.</summary>
    public static void Prepare()
    {
        // The music first: the main menu plays it from its first frame, and it takes longest.
        Get(nameof(MenuMusic));
        foreach (var name in Recipes.Keys)
            Get(name);
    }

    /// <summary>
    /// Makes every clip on a worker thread (about half a second, most of it the music), so start-up can go on
    /// meanwhile. A clip asked for before it is ready is waited for; the clips themselves never change.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(Prepare);

    /// <summary>The samples a recipe makes, freshly and without the cache, to check that recipes are deterministic.</summary>
    internal static float[] Render(string name) => Recipes[name]();
}
