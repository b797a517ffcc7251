/*
 * Turns line renderers, sprites and particle systems into textured quads with world-space corners.
 * Each draw method works out its corners, has ViewInfo fog the colours, and sends four vertices a
 * quad between Begin and End. The blend mode is not set by any of them; BlendOf only names the one
 * a material calls for, while the additive flag is passed on to the fogging.
 */
using Raylib_cs;
using EngineColor = Defuse.Engine.Rendering.Color;
using EngineBlend = Defuse.Engine.Rendering.BlendMode;
using EngineMaterial = Defuse.Engine.Rendering.Material;
using RaylibBlend = Raylib_cs.BlendMode;

namespace Defuse.Desktop.Rendering;

/// <summary>
/// Draws lines, sprites and particles as camera-facing or flat textured quads through raylib's vertex
/// batch, inside a camera's 3D pass. The caller has turned depth writes and face culling off.
/// </summary>
internal sealed class EffectPainter(GpuResources gpu)
{
    /// <summary>
    /// rlgl's number for quad mode, in which every four vertices make one face.
    /// </summary>
    private const int Quads = 0x0007;

    /// <summary>
    /// No material, or any blend other than additive, gives alpha blending.
    /// </summary>
    public static RaylibBlend BlendOf(EngineMaterial? m) => m?.Blend == EngineBlend.Additive ? RaylibBlend.Additive : RaylibBlend.Alpha;

    /// <summary>
    /// Draws one quad a segment, and neighbours share the cross-piece at their joint, so bends
    /// leave no gap. The length is summed first because width, colour and texture follow distance,
    /// not point number: points at 0, 1 and 4 on an axis get t = 0, 0.25 and 1.
    /// </summary>
    public void DrawLine(LineRenderer line, in ViewInfo view)
    {
        var count = line.PositionCount;
        if (count < 2)
            return;
        // Closing a line of two points would only draw its one segment again. With three, the
        // third segment runs from point 2 to (2 + 1) % 3 = 0.
        var loop = line.Loop && count > 2;
        var segments = loop ? count : count - 1;

        var total = 0f;
        for (var i = 0; i < segments; i++)
            total += Vector3.Distance(line.WorldPosition(i), line.WorldPosition((i + 1) % count));

        var material = line.Material;
        var tint = material?.Color ?? EngineColor.White;
        var additive = material?.Blend == EngineBlend.Additive;
        Begin(material?.Texture is { } tex ? gpu.Texture(tex) : default);

        // Each point gets a cross-piece across the line and towards no one but the viewer.
        var travelled = 0f;
        var a = line.WorldPosition(0);
        var (aLeft, aRight, aColor) = Cross(line, view, 0, count, loop, a, 0f, tint, additive);
        for (var i = 0; i < segments; i++)
        {
            var j = (i + 1) % count;
            var b = line.WorldPosition(j);
            travelled += Vector3.Distance(a, b);
            // When all points coincide there is no length to divide by, so the segments share the
            // range evenly.
            var t = total > 1e-6f ? travelled / total : (i + 1f) / segments;
            // At a loop's closing point j is 0 but t is 1: the place and direction are the first
            // point's, the width and colour those of the line's end.
            var (bLeft, bRight, bColor) = Cross(line, view, j, count, loop, b, t, tint, additive);
            // Draws the batch out if four more vertices would not fit; asked before the first
            // vertex, so a quad is never split.
            Rlgl.CheckRenderBatchLimit(4);
            var u0 = total > 1e-6f ? (travelled - Vector3.Distance(a, b)) / total : (float)i / segments;
            Vertex(aLeft, u0, 0f, aColor);
            Vertex(aRight, u0, 1f, aColor);
            Vertex(bRight, t, 1f, bColor);
            Vertex(bLeft, t, 0f, bColor);
            a = b;
            (aLeft, aRight, aColor) = (bLeft, bRight, bColor);
        }
        End();
    }

    /// <summary>
    /// The two edge points and the colour at one point of the line. The direction runs from the
    /// previous neighbour to the next, which averages the bend; an open end uses the point itself
    /// in place of the missing one.
    /// </summary>
    private static (Vector3 Left, Vector3 Right, Raylib_cs.Color Color) Cross(LineRenderer line, in ViewInfo view, int index, int count, bool loop,
        Vector3 point, float t, EngineColor tint, bool additive)
    {
        var prev = index > 0 ? line.WorldPosition(index - 1) : loop ? line.WorldPosition(count - 1) : point;
        var next = index < count - 1 ? line.WorldPosition(index + 1) : loop ? line.WorldPosition(0) : point;
        var along = next - prev;
        var side = Vector3.Cross(along, view.ToViewer(point));
        // The cross product vanishes when the line points straight at the viewer or both
        // neighbours coincide; the view's right then stands in, as normalising zero would give
        // NaN.
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
        var half = side * (line.WidthAt(t) * 0.5f);
        var color = view.Fogged(line.ColorAt(t) * tint, point, additive);
        return (point - half, point + half, color);
    }

    public void DrawSprite(SpriteRenderer renderer, in ViewInfo view)
    {
        if (renderer.Sprite is not { } sprite)
            return;
        var (min, max) = renderer.LocalRect;
        if (min == max)
            return;
        var texture = gpu.Texture(sprite.Texture);
        var w = (float)sprite.Texture.Width;
        var h = (float)sprite.Texture.Height;
        var r = sprite.Region;
        // Texels to 0..1: a region at X 64, 32 wide, in a texture 256 wide gives u from 0.25 to
        // 0.375.
        var u0 = r.X / w;
        var u1 = (r.X + r.Width) / w;
        var vTop = r.Y / h;
        var vBottom = (r.Y + r.Height) / h;
        // Flipping swaps texture coordinates, not corners, so the sprite keeps its place.
        if (renderer.FlipX)
            (u0, u1) = (u1, u0);
        if (renderer.FlipY)
            (vTop, vBottom) = (vBottom, vTop);

        // The quad lies in the transform's own plane and does not turn to the camera.
        var m = renderer.Transform.LocalToWorld;
        var bl = Vector3.Transform(new Vector3(min.X, min.Y, 0f), m);
        var br = Vector3.Transform(new Vector3(max.X, min.Y, 0f), m);
        var tr = Vector3.Transform(new Vector3(max.X, max.Y, 0f), m);
        var tl = Vector3.Transform(new Vector3(min.X, max.Y, 0f), m);
        var additive = renderer.Material?.Blend == EngineBlend.Additive;
        // Fogged once, at the middle of the diagonal, so the whole quad has one colour.
        var color = view.Fogged(renderer.Color, (bl + tr) * 0.5f, additive);

        Begin(texture);
        Rlgl.CheckRenderBatchLimit(4);
        Vertex(tl, u0, vTop, color);
        Vertex(bl, u0, vBottom, color);
        Vertex(br, u1, vBottom, color);
        Vertex(tr, u1, vTop, color);
        End();
    }

    public void DrawParticles(ParticleSystem system, in ViewInfo view)
    {
        var particles = system.Particles;
        if (particles.Length == 0)
            return;
        var material = system.Material;
        var tint = material?.Color ?? EngineColor.White;
        var additive = material?.Blend == EngineBlend.Additive;
        Begin(gpu.Texture(material?.Texture ?? gpu.SoftDot));
        var worldSpace = system.WorldSpace;
        // Local particles have only their centres moved by the transform; its scale does not
        // change their size.
        var model = worldSpace ? Matrix4x4.Identity : system.Transform.LocalToWorld;
        foreach (ref readonly var p in particles)
        {
            var size = system.SizeOf(p);
            if (size <= 0f)
                continue;
            var colour = system.ColorOf(p) * tint;
            // Too faint to see: one step of an 8-bit channel is about 0.0039.
            if (colour.A <= 0.002f)
                continue;
            var centre = worldSpace ? p.Position : Vector3.Transform(p.Position, model);
            var half = size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation * MathUtil.Deg2Rad);
            // Turns the view's axes within the screen plane. At 90 degrees right becomes view.Up
            // and up becomes -view.Right, so the quad stays square and faces the camera.
            var right = (view.Right * cos + view.Up * sin) * half;
            var up = (view.Up * cos - view.Right * sin) * half;
            var c = view.Fogged(colour, centre, additive);
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(centre - right + up, 0f, 0f, c);
            Vertex(centre - right - up, 0f, 1f, c);
            Vertex(centre + right - up, 1f, 1f, c);
            Vertex(centre + right + up, 1f, 0f, c);
        }
        End();
    }

    /// <summary>Quads with a texture. The texture is set after the mode: switching mode resets the batch's texture.</summary>
    private static void Begin(Texture2D texture)
    {
        Rlgl.Begin(Quads);
        // Id 0 means no texture; raylib's default white one leaves the vertex colour unchanged.
        Rlgl.SetTexture(texture.Id != 0 ? texture.Id : Rlgl.GetTextureIdDefault());
    }

    private static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Colour and texture coordinate come first, because Vertex3f takes whichever are current.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
