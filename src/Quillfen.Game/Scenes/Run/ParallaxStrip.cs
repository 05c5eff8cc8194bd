using System.Numerics;
using Quillfen.Engine;
using Quillfen.Game.Scripts.BgScroller;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// A band of scenery behind the ground moving at a share of the ground's speed, its tiles
/// wrapping round like the ground's; it stops with the ground.
/// </summary>
internal sealed class ParallaxStrip : Behaviour
{
    public BgScroller? ground;
    public Transform[] tiles = [];

    /// <summary>How far a tile jumps right when it wraps: the band's whole length.</summary>
    public float wrapSpan = 40f;
    public float speedShare = 0.2f;

    /// <summary>A tile whose left edge passes this x jumps to the right end of the band.</summary>
    public float leftEdge = -30f;

    protected override void LateUpdate()
    {
        if (ground is null)
        {
            return;
        }

        var step = ground.scrollSpeed * speedShare * Time.DeltaTime;
        if (step == 0f)
        {
            return;
        }

        for (var i = 0; i < tiles.Length; i++)
        {
            var p = tiles[i].LocalPosition;
            p.X -= step;
            if (p.X < leftEdge)
            {
                p.X += wrapSpan;
            }

            tiles[i].LocalPosition = new Vector2(p.X, p.Y);
        }
    }
}
