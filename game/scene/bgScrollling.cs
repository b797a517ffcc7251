namespace Defuse.Game.Scene;

/// <summary>
/// Scrolls its renderer's shared material sideways, <see cref="speed"/> texture widths a second, and plays the
/// menu background's two particle objects, "collision" and "partical1". Every object that shares the material
/// scrolls with it; the offset goes back to where it was when the component is disabled.
/// </summary>
public sealed class bgScrollling : Behaviour
{
    public const string FirstParticles = "collision";
    public const string SecondParticles = "partical1";

    public float speed;

    private Vector2 savedOffset;
    private Material? _shared;

    protected override void Start()
    {
        _shared = GetComponent<MeshRenderer>()?.Material;
        if (_shared is null)
            Log.Warn($"{SceneObject.Name}: a scrolling background needs a renderer");
        else
            savedOffset = _shared.TextureOffset;
        PlayParticles(FirstParticles);
        PlayParticles(SecondParticles);
    }

    protected override void Update()
    {
        var x = MathUtil.Repeat(Time.GameTime * speed, 1f);
        Log.Debug("X1 :" + x.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_shared is not null)
            _shared.TextureOffset = new Vector2(x, 0f);
    }

    protected override void OnDisable()
    {
        if (_shared is not null)
            _shared.TextureOffset = savedOffset;
    }

    private static void PlayParticles(string name)
    {
        if (SceneObject.Find(name)?.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.SortingOrder = 50;
            particles.Play();
        }
        else
        {
            Log.Warn($"the scrolling background needs a scene object named '{name}' with a particle system");
        }
    }
}
