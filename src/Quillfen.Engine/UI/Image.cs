using System.Numerics;
using Quillfen.Engine.Rendering;

namespace Quillfen.Engine.UI;

/// <summary>A filled rectangle in its colour, or a sprite stretched over the rectangle and tinted by the colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    internal override void Draw(IRenderBackend backend, Rect rect, Color color)
    {
        if (Sprite is null)
        {
            backend.FillRect(rect, color);
        }
        else
        {
            backend.DrawTexture(Sprite.Texture, Sprite.Region, rect, Vector2.Zero, 0f, color);
        }
    }
}
