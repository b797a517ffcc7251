/*
 * Checks that a camera's conversions between world, screen and ray agree with each other and with
 * the screen's size, in perspective and orthographic projection. One test sends points to the
 * screen and back, one compares the edges of the view with the edges of the screen, and one feeds
 * in unusable settings. A headless host is started before any camera is made, because it supplies
 * the screen size the pixel coordinates are measured in.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class CameraProjectionTests
{
    /// <summary>
    /// The camera stands off-centre and looks down at an angle, so a swapped axis or a wrong sign
    /// in a conversion cannot cancel out. Both view sizes are set, and the projection decides which
    /// one applies.
    /// </summary>
    private static Camera MakeCamera(Projection projection)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = new Vector3(1f, 2f, 6f);
        o.Transform.LookAt(new Vector3(-1f, 0.5f, 0f));
        return o.AddComponent(new Camera { Projection = projection, FieldOfView = 55f, OrthographicSize = 4f, NearClip = 0.3f, FarClip = 200f });
    }

    /// <summary>
    /// Seen from MakeCamera's pose these points lie roughly 4 to 9.5 m ahead, well between the clip
    /// planes at 0.3 and 200, and away from the camera's own plane, where perspective breaks down.
    /// </summary>
    public static TheoryData<Projection, float, float, float> Points => new()
    {
        { Projection.Perspective, 0f, 0f, 0f },
        { Projection.Perspective, -2.5f, 1.5f, -3f },
        { Projection.Perspective, 1.8f, -0.7f, 2f },
        { Projection.Orthographic, 0f, 0f, 0f },
        { Projection.Orthographic, -2.5f, 1.5f, -3f },
        { Projection.Orthographic, 1.8f, -0.7f, 2f },
    };

    /// <summary>A point projected to the screen comes back where it was, and the ray through its pixel passes through it.</summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void Projecting_and_casting_back_returns_the_point(Projection projection, float x, float y, float z)
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { ScreenSize = new Vector2(1280, 720) });
        var camera = MakeCamera(projection);
        var world = new Vector3(x, y, z);

        // The result's Z holds the depth along the view, which ScreenToWorldPoint needs to pick
        // one point out of all those behind the same pixel.
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{projection}: {world} came back as {back}");

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The distance along the ray to the spot nearest the point, which holds for a direction of
        // unit length. If the ray is right, that spot is the point itself.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"{projection}: the ray misses {world}");
        // Rays start on the near plane.
        Assert.Equal(camera.NearClip, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    /// <summary>What the host draws: the vertical field of view (or twice the orthographic size) spans the screen's height, at its aspect.</summary>
    [Theory]
    [InlineData(Projection.Perspective, 1280, 720)]
    [InlineData(Projection.Perspective, 800, 600)]
    [InlineData(Projection.Orthographic, 1280, 720)]
    [InlineData(Projection.Orthographic, 800, 600)]
    public void The_view_edges_fall_on_the_screen_edges(Projection projection, int width, int height)
    {
        using var host = HeadlessHost.StartEmpty(new HeadlessOptions { ScreenSize = new Vector2(width, height) });
        var o = new SceneObject("Camera");
        var camera = o.AddComponent(new Camera { Projection = projection, FieldOfView = 60f, OrthographicSize = 3f });
        const float depth = 10f;
        // Half of the 60 degree field gives 10 * tan 30 = 5.77 m at this depth. In orthographic
        // projection the half height is the size itself, 3, at any depth.
        var halfHeight = projection == Projection.Perspective ? depth * MathF.Tan(30f * MathUtil.Deg2Rad) : 3f;
        var halfWidth = halfHeight * width / height;

        // The camera is left unmoved and unturned at the origin, where it looks along -Z, so
        // points ahead have a negative z.
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, -depth));
        var top = camera.WorldToScreenPoint(new Vector3(0, halfHeight, -depth));
        var right = camera.WorldToScreenPoint(new Vector3(halfWidth, 0, -depth));

        Assert.Equal(width / 2f, centre.X, 2);
        Assert.Equal(height / 2f, centre.Y, 2);
        Assert.Equal(depth, centre.Z, 3);
        // Screen y is 0 at the top edge and grows downwards, so the highest visible point maps to
        // 0 and not to the height.
        Assert.Equal(0f, top.Y, 2);
        Assert.Equal(width, right.X, 1);
    }

    [Fact]
    public void Odd_clip_planes_and_field_of_view_fall_back_to_drawable_ones()
    {
        using var host = HeadlessHost.StartEmpty();
        var camera = new SceneObject("Camera").AddComponent(new Camera { NearClip = -1f, FarClip = -5f, FieldOfView = 400f });

        var (near, far) = camera.ClipPlanes;
        Assert.True(near > 0f && far > near);
        // The field of view is held below 180 degrees, where the tangent of the half angle has no
        // finite value.
        Assert.Equal(179f, camera.EffectiveFieldOfView);
        var m = camera.ProjectionMatrix;
        // M11 depends on the field of view and M33 on the clip planes, so a bad value in either
        // setting would show up here.
        Assert.True(float.IsFinite(m.M11) && float.IsFinite(m.M33));
        var p = camera.WorldToScreenPoint(new Vector3(0, 0, -3));
        // A point straight ahead lands mid-screen; 640 is half of the 1280 pixel width the host
        // has when no options are given.
        Assert.Equal(640f, p.X, 2);
    }
}
