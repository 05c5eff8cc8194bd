/*
 * Checks how a Transform combines its parent's position, rotation and scale into world values, how
 * setting a world position is solved back to a local one, and that parent loops are refused.
 */
using System.Numerics;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_values_compose_through_the_parent_chain()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector2(10, 5);
        parent.Transform.Rotation = 90f;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector2(1, 0);

        // Local (1, 0) is scaled to (2, 0), turned 90 degrees to (0, 2), then shifted by the
        // parent's (10, 5) to give (10, 7).
        AssertClose(new Vector2(10, 7), child.Transform.Position);
        AssertClose(new Vector2(0, 1), child.Transform.Right);
        AssertClose(new Vector2(-1, 0), child.Transform.Up);
        Assert.Equal(new Vector2(2, 2), child.Transform.LossyScale);

        // The inverse path: the offset (0, 4) from the parent turns back to (4, 0), and dividing
        // by the scale gives (2, 0).
        child.Transform.Position = new Vector2(10, 9);
        AssertClose(new Vector2(2, 0), child.Transform.LocalPosition);

        // No flag is passed, and the default keeps the world pose, so the inherited 90 degrees
        // become the child's own.
        child.Transform.SetParent(null);
        AssertClose(new Vector2(10, 9), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation);
    }

    [Fact]
    public void Parenting_under_itself_is_refused()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
