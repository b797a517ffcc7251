namespace Defuse.Content.Props;

/// <summary>
/// Keeps a drifting cloud layer over the level: once the layer has drifted one pattern width along its -x, it jumps
/// back by that width. The puffs repeat every <see cref="Span"/>, so the jump does not show.
/// </summary>
public sealed class CloudWrap : Behaviour
{
    private Vector3 _home;

    /// <summary>The width of one repeat of the puffs, in the layer's own units.</summary>
    public float Span { get; set; } = 100f;

    protected override void Wake() => _home = Transform.LocalPosition;

    protected override void LateUpdate()
    {
        if (!(Span > 0f))
            return;
        var local = Transform.LocalPosition;
        var drift = Vector3.Transform(local - _home, Quaternion.Inverse(Transform.LocalRotation)).X;
        if (MathF.Abs(drift) < Span)
            return;
        var back = MathF.Truncate(drift / Span) * Span;
        Transform.LocalPosition = local - Vector3.Transform(new Vector3(back, 0f, 0f), Transform.LocalRotation);
    }
}
