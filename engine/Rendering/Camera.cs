namespace Defuse.Engine.Rendering;

/// <summary>
/// Looks along its object's forward (-z). Cameras draw by <see cref="Depth"/>, lowest first. Screen points
/// are in pixels from the top left, with z the distance along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public Projection Projection { get; set; } = Projection.Perspective;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the view's height in metres, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 1000f;

    public float Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;

    public Color Background { get; set; } = Color.Black;

    /// <summary>Layers this camera draws, one bit a layer.</summary>
    public uint CullingMask { get; set; } = uint.MaxValue;

    /// <summary>The first live camera tagged "MainCamera", else the live camera drawn first.</summary>
    public static Camera? Main
    {
        get
        {
            var rt = Runtime.Current;
            if (rt is null)
                return null;
            Camera? lowest = null;
            foreach (var c in rt.Set<Camera>())
            {
                if (!c.IsActiveAndEnabled)
                    continue;
                if (c.CompareTag(MainCameraTag))
                    return c;
                if (lowest is null || c.Depth < lowest.Depth)
                    lowest = c;
            }
            return lowest;
        }
    }

    public float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>The field of view the camera draws with: 1 to 179 degrees.</summary>
    public float EffectiveFieldOfView => float.IsFinite(FieldOfView) ? MathUtil.Clamp(FieldOfView, 1f, 179f) : 60f;

    /// <summary>The near and far planes the camera draws with: a positive near plane, and a far plane beyond it.</summary>
    public (float Near, float Far) ClipPlanes
    {
        get
        {
            var near = float.IsFinite(NearClip) ? MathF.Max(1e-4f, NearClip) : 0.1f;
            var far = float.IsFinite(FarClip) ? MathF.Max(near * 1.001f + 1e-3f, FarClip) : 1000f;
            return (near, far);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (near, far) = ClipPlanes;
            return Projection == Projection.Perspective
                ? Matrix4x4.CreatePerspectiveFieldOfView(EffectiveFieldOfView * MathUtil.Deg2Rad, Aspect, near, far)
                : Matrix4x4.CreateOrthographic(MathF.Max(1e-4f, OrthographicSize * 2f * Aspect), MathF.Max(1e-4f, OrthographicSize * 2f), near, far);
        }
    }

    /// <summary>World to clip space, as the host draws it (x and y match; depth runs 0..1 here).</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>Where a world point appears: pixels from the top left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndc = new Vector2(clip.X / w, clip.Y / w);
        return new Vector3((ndc.X + 1f) * 0.5f * Screen.Width, (1f - ndc.Y) * 0.5f * Screen.Height, -view.Z);
    }

    /// <summary>The world point at a screen position (pixels from the top left) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var t = Transform;
        if (Projection == Projection.Orthographic)
            return ray.Origin + t.Forward * (screen.Z - ClipPlanes.Near);
        // The ray leaves the eye with unit length; stretch it so that the point lies at depth z along the view.
        var along = MathF.Max(1e-6f, Vector3.Dot(ray.Direction, t.Forward));
        return t.Position + ray.Direction * (screen.Z / along);
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var ndc = new Vector2(screen.X / MathF.Max(1, Screen.Width) * 2f - 1f, 1f - screen.Y / MathF.Max(1, Screen.Height) * 2f);
        var t = Transform;
        var near = ClipPlanes.Near;
        if (Projection == Projection.Orthographic)
        {
            var origin = t.Position + t.Right * (ndc.X * OrthographicSize * Aspect) + t.Up * (ndc.Y * OrthographicSize) + t.Forward * near;
            return new Ray(origin, t.Forward);
        }
        var tan = MathF.Tan(EffectiveFieldOfView * MathUtil.Deg2Rad / 2f);
        var direction = Vector3.Normalize(t.Forward + t.Right * (ndc.X * tan * Aspect) + t.Up * (ndc.Y * tan));
        var originNear = t.Position + direction * (near / MathF.Max(1e-6f, Vector3.Dot(direction, t.Forward)));
        return new Ray(originNear, direction);
    }

    internal override void Attached() => SceneObject.Runtime.Set<Camera>().Add(this);

    internal override void Detached() => SceneObject.Runtime.Set<Camera>().Remove(this);
}
