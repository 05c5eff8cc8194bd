/*
 * Pins down how Animator keeps the parameters that callers set and read by name: a trigger latches
 * until it is consumed or reset, a bool holds its last value. Each test starts a HeadlessHost
 * before it creates the GameObject, since engine objects need a running host, and disposes it on
 * leaving.
 */
using Quillfen.Engine.Animation;
using Quillfen.Engine.Hosting;

namespace Quillfen.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void A_trigger_stays_set_until_it_is_consumed_once()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("Visual").AddComponent<Animator>();

        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        host.Step(10);

        // Two sets leave one pending trigger, not two, and ten frames without a reader do not
        // clear it.
        Assert.True(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("Jump"));
        Assert.False(animator.ConsumeTrigger("DoubleJump"));
    }

    [Fact]
    public void A_reset_trigger_is_not_seen()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("Visual").AddComponent<Animator>();

        animator.SetTrigger("isDead");
        animator.SetTrigger("Revive");
        animator.ResetTrigger("isDead");

        Assert.False(animator.ConsumeTrigger("isDead"));
        Assert.True(animator.ConsumeTrigger("Revive"));
    }

    [Fact]
    public void Bools_are_false_until_set_and_keep_the_last_value()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("Visual").AddComponent<Animator>();

        Assert.False(animator.GetBool("isGrounded"));
        animator.SetBool("isGrounded", true);
        animator.SetBool("isSliding", true);
        animator.SetBool("isSliding", false);

        Assert.True(animator.GetBool("isGrounded"));
        Assert.False(animator.GetBool("isSliding"));
        // Names are case-sensitive, and one that was never set reads as false instead of throwing.
        Assert.False(animator.GetBool("IsGrounded"));
    }
}
