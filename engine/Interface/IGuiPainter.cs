namespace Defuse.Engine.Interface;

/// <summary>Draws for the immediate-mode pass; the host provides it while the pass runs.</summary>
public interface IGuiPainter
{
    void DrawTexture(Rect screenRect, Texture texture, Color tint);

    void DrawRect(Rect screenRect, Color color);

    void DrawLabel(Rect screenRect, string text, float fontSize, Color color, TextAlign alignment);
}
