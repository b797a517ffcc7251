/*
 * Covers the size and placement of sprites, and how a material's blend, queue, alpha and depth
 * settings decide the way it is drawn. The sprite tests read the results from a renderer in a
 * headless scene; the material tests need no host. A material can be set through typed properties
 * or through named shader values, and the tests check that both views agree.
 */
namespace Defuse.Engine.Tests.Rendering;

public sealed class SpriteAndMaterialTests
{
    [Theory]
    [InlineData(64, 32, 100f, 0.64f, 0.32f)]
    [InlineData(64, 32, 32f, 2f, 1f)]
    [InlineData(16, 16, 0f, 0.16f, 0.16f)]
    public void Sprite_size_is_its_pixels_over_pixels_per_unit(int width, int height, float pixelsPerUnit, float expectedWidth, float expectedHeight)
    {
        using var host = HeadlessHost.StartEmpty();
        var texture = new Texture(128, 128);
        // The rectangle is smaller than the texture, so the size must come from the rectangle: 64
        // / 100 = 0.64. Zero pixels per unit counts as 100, hence 16 / 100 = 0.16.
        var sprite = new Sprite(texture, new Rect(8, 8, width, height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
        var renderer = new SceneObject("Sprite").AddComponent(new SpriteRenderer { Sprite = sprite });

        Assert.Equal(expectedWidth, renderer.Size.X, 4);
        Assert.Equal(expectedHeight, renderer.Size.Y, 4);
    }

    [Fact]
    public void The_pivot_sits_on_the_object_and_flips_mirror_about_it()
    {
        using var host = HeadlessHost.StartEmpty();
        // Pivot at the bottom centre, as for a character standing on the ground.
        var sprite = new Sprite(new Texture(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.25f, 1f), 32f);
        var renderer = new SceneObject("Sprite").AddComponent(new SpriteRenderer { Sprite = sprite });

        // The pivot is a quarter of the way in from the left, and its y runs down from the top, so
        // 1 is the lower edge. The one metre sprite thus spans x from -0.25 to 0.75 and y from 0
        // to 1.
        Assert.Equal((new Vector2(-0.25f, 0f), new Vector2(0.75f, 1f)), renderer.LocalRect);
        renderer.FlipX = true;
        // Mirroring about the pivot negates and swaps the ends: -0.25 and 0.75 become -0.75 and
        // 0.25.
        Assert.Equal((new Vector2(-0.75f, 0f), new Vector2(0.25f, 1f)), renderer.LocalRect);
        renderer.FlipY = true;
        Assert.Equal((new Vector2(-0.75f, -1f), new Vector2(0.25f, 0f)), renderer.LocalRect);

        // A renderer without a sprite has zero size and does not throw.
        renderer.Sprite = null;
        Assert.Equal(Vector2.Zero, renderer.Size);
    }

    [Fact]
    public void A_clone_keeps_the_texture_placement_blend_and_sides()
    {
        var m = new Material("m", Color.Red)
        {
            Texture = Texture.Solid(Color.White),
            TextureOffset = new Vector2(0.25f, 0.5f),
            TextureScale = new Vector2(3f, 2f),
            Blend = BlendMode.Additive,
            DoubleSided = true,
            Lit = false,
        };
        m.SetFloat("_Glow", 2f);
        m.EnableKeyword("FLICKER");

        var copy = m.Clone("copy");

        Assert.Equal(m.TextureOffset, copy.TextureOffset);
        Assert.Equal(m.TextureScale, copy.TextureScale);
        Assert.Equal(BlendMode.Additive, copy.Blend);
        Assert.True(copy.DoubleSided);
        Assert.False(copy.Lit);
        Assert.Equal(2f, copy.GetFloat("_Glow"));
        Assert.True(copy.IsKeywordEnabled("FLICKER"));
        Assert.True(copy.IsTransparent, "an additive blend draws with the see-through things");
        Assert.False(new Material("opaque").IsTransparent);
    }

    [Fact]
    public void Switching_a_material_to_transparent_and_back_through_its_blend_properties_changes_how_it_is_drawn()
    {
        var m = new Material("prop", new Color(1f, 1f, 1f, 1f));
        Assert.True(m.WritesDepth);
        // A new material already blends by alpha, yet writes depth because its colour is fully
        // opaque.
        Assert.Equal((5, 10, 1), (m.GetInt(Material.SrcBlendProperty), m.GetInt(Material.DstBlendProperty), m.GetInt(Material.ZWriteProperty)));

        // As a fading prop asks: source alpha over one minus source alpha, no depth write, the transparent queue.
        m.SetFloat("_Mode", 2f);
        m.SetInt(Material.SrcBlendProperty, 5);
        m.SetInt(Material.DstBlendProperty, 10);
        m.SetInt(Material.ZWriteProperty, 0);
        m.EnableKeyword("_ALPHABLEND_ON");
        m.RenderQueue = 3000;
        // The factors 5 and 10 read back as Alpha. The colour's alpha is still 1, so the queue and
        // the depth setting make it transparent.
        Assert.Equal((BlendMode.Alpha, false, true), (m.Blend, m.WritesDepth, m.IsTransparent));

        // And back: one and zero, depth write, the shader's own queue. A colour still fading does not thin it out.
        m.Color = new Color(1f, 1f, 1f, 0.6f);
        m.SetInt(Material.SrcBlendProperty, 1);
        m.SetInt(Material.DstBlendProperty, 0);
        m.SetInt(Material.ZWriteProperty, 1);
        // A queue of -1 drops the override, and the property then reads back as the opaque queue.
        m.RenderQueue = -1;
        Assert.Equal((BlendMode.Opaque, true, false, Material.OpaqueQueue), (m.Blend, m.WritesDepth, m.IsTransparent, m.RenderQueue));
        // The mode is only a stored number: it still says 2 although the material is opaque again.
        Assert.Equal(2f, m.GetFloat("_Mode"));

        var copy = m.Clone();
        // The copy takes over the explicit depth setting, which is true here and not null.
        Assert.Equal((1, 0, true), (copy.GetInt(Material.SrcBlendProperty), copy.GetInt(Material.DstBlendProperty), copy.DepthWrite));

        // The source factor is still 1, so this one change makes the pair one and one, which is
        // additive.
        m.SetInt(Material.DstBlendProperty, 1);
        Assert.Equal(BlendMode.Additive, m.Blend);
    }

    [Theory]
    [InlineData(BlendMode.Alpha, 1f, 2000, null, true)]
    [InlineData(BlendMode.Alpha, 0.5f, 2000, null, false)]
    [InlineData(BlendMode.Alpha, 1f, 3000, null, false)]
    [InlineData(BlendMode.Additive, 1f, 2000, null, false)]
    [InlineData(BlendMode.Additive, 1f, 3000, true, true)]
    [InlineData(BlendMode.Opaque, 1f, 2000, false, false)]
    public void Depth_is_written_by_opaque_surfaces_unless_the_material_says_otherwise(BlendMode blend, float alpha, int queue, bool? depthWrite, bool writes)
    {
        // With a null depth setting the material decides for itself: it writes depth if the blend
        // is not additive, the alpha is 1 and the queue is 2000. An explicit true or false wins
        // over all of that.
        var m = new Material("m", new Color(1f, 0f, 0f, alpha)) { Blend = blend, RenderQueue = queue, DepthWrite = depthWrite };
        Assert.Equal(writes, m.WritesDepth);
        Assert.Equal(writes ? 1 : 0, m.GetInt(Material.ZWriteProperty));
    }
}
