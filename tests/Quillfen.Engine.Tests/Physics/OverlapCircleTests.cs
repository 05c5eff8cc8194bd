/*
 * Checks Physics2D.OverlapCircle, which returns a collider that a circle reaches on the layers of
 * a mask, or null. The tests place colliders under a HeadlessHost and query directly, mostly
 * without stepping, because the answer must follow the objects' present state. Points just inside
 * and just outside an edge pin down the geometry of boxes, capsules and scaled circles. The last
 * test covers the bit arithmetic of LayerMask by itself and needs no host.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Physics;
using static Quillfen.Engine.Tests.Physics.PhysicsFixture;

namespace Quillfen.Engine.Tests.Physics;

public class OverlapCircleTests
{
    // Ground box from x -5 to 5, y -1 to 0, on the ground layer.
    [Theory]
    [InlineData(0f, -0.1f, GroundLayer, true)]
    [InlineData(0f, -0.1f, GroundLayer + 1, false)]
    [InlineData(0f, 0.19f, GroundLayer, true)]
    [InlineData(0f, 0.21f, GroundLayer, false)]
    [InlineData(5.1f, 0.1f, GroundLayer, true)]
    [InlineData(5.15f, 0.15f, GroundLayer, false)]
    [InlineData(-5.19f, -0.5f, GroundLayer, true)]
    public void The_circle_finds_ground_on_a_masked_layer(float x, float y, int layer, bool hits)
    {
        using var host = new HeadlessHost();
        var ground = Ground(width: 10f);

        // With radius 0.2 a point 0.19 above the top hits and one 0.21 above misses. Corners are
        // measured diagonally: (5.1, 0.1) is about 0.14 from the corner and hits, while (5.15,
        // 0.15) is about 0.21 away and misses.
        var found = Physics2D.OverlapCircle(new Vector2(x, y), 0.2f, LayerMask.GetMask(layer));

        Assert.Same(hits ? ground : null, found);
    }

    [Fact]
    public void An_empty_mask_finds_nothing()
    {
        using var host = new HeadlessHost();
        Ground();

        // A default mask selects no layer, so even ground right at the point is not found.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.2f, default(LayerMask)));
    }

    [Fact]
    public void Triggers_and_inactive_objects_are_not_ground()
    {
        using var host = new HeadlessHost();
        var trigger = Ground(name: "TriggerStrip");
        trigger.IsTrigger = true;
        var hidden = Ground(name: "HiddenStrip");
        // Both strips lie at the same place on the same layer, so null shows that both were
        // skipped. Once the hidden one is active again it must be returned, and not the trigger.
        hidden.GameObject.SetActive(false);
        var mask = LayerMask.GetMask(GroundLayer);

        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.2f, mask));

        hidden.GameObject.SetActive(true);
        Assert.Same(hidden, Physics2D.OverlapCircle(Vector2.Zero, 0.2f, mask));
    }

    [Fact]
    public void The_query_sees_where_objects_stand_now()
    {
        using var host = new HeadlessHost();
        var ground = Ground(width: 10f);
        var mask = LayerMask.GetMask(GroundLayer);
        host.Step();

        // No step follows the move, so positions remembered from the last step would give the
        // wrong answer. The offset of -20 then brings the box back to x 0 while its object stays
        // at 20.
        ground.Transform.Position = new Vector2(20f, -0.5f);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 0.2f, mask));

        ground.Offset = new Vector2(-20f, 0f);
        Assert.Same(ground, Physics2D.OverlapCircle(Vector2.Zero, 0.2f, mask));
    }

    [Theory]
    [InlineData(0.6f, 1f, false)]
    [InlineData(0.45f, 1f, true)]
    [InlineData(0.45f, 0.1f, false)]
    [InlineData(0f, -0.04f, true)]
    public void Capsules_have_round_ends(float x, float y, bool hits)
    {
        using var host = new HeadlessHost();
        var runner = Runner(Vector2.Zero);
        runner.GameObject.Layer = 3;

        // The lower end is a half circle of radius 0.5 around (0, 0.5). The point (0.45, 0.1) is
        // about 0.6 from that centre, beyond 0.5 + 0.05, so it misses where a box would hit.
        var found = Physics2D.OverlapCircle(new Vector2(x, y), 0.05f, LayerMask.GetMask(3));

        Assert.Equal(hits, found is not null);
    }

    [Theory]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    public void Circles_follow_the_lossy_scale(float x, bool hits)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector2(4f, 2f);
        var child = new GameObject("Ball") { Layer = 2 };
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<CircleCollider2D>();

        // A radius of 0 tests a single point. The default radius 0.5 times the larger scale, 4,
        // puts the edge at x 2; the smaller scale would put it at 1 and fail the first case.
        var found = Physics2D.OverlapCircle(new Vector2(x, 0f), 0f, LayerMask.GetMask(2));

        Assert.Equal(hits, found is not null);
    }

    [Fact]
    public void Masks_combine_layers()
    {
        Assert.Equal((1 << 3) | (1 << 8), LayerMask.GetMask(3, 8).Value);
        Assert.True(LayerMask.GetMask(3, 8).Contains(8));
        Assert.False(LayerMask.GetMask(3, 8).Contains(4));
        // Layers are bit positions 0 to 31. In C# a shift of an int by 32 wraps to a shift by 0,
        // so without the check layer 32 would silently select layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.GetMask(32));
    }
}
