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

        Assert.Equal((new Vector2(-0.25f, 0f), new Vector2(0.75f, 1f)), renderer.LocalRect);
        renderer.FlipX = true;
        Assert.Equal((new Vector2(-0.75f, 0f), new Vector2(0.25f, 1f)), renderer.LocalRect);
        renderer.FlipY = true;
        Assert.Equal((new Vector2(-0.75f, -1f), new Vector2(0.25f, 0f)), renderer.LocalRect);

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
}
