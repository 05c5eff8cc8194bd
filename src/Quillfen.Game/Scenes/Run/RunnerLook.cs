/*
 * Chooses the sprite the character shows in each frame. LateUpdate first consumes the Animator's
 * triggers, then applies the exits that depend on time or flags, and last calls Show, which maps
 * the state to a sprite from the art. Changes of state go through Enter, which restarts the
 * state's own clock. It needs an Animator and a SpriteRenderer on the same object.
 */
using Quillfen.Engine;
using Quillfen.Engine.Animation;
using Quillfen.Engine.Rendering;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The character's animation states, driven by the animator's parameters: a run cycle on the
/// ground, jump and double jump until the next landing, slide, death until a revive, and a
/// short glowing revive. Works in scaled time, so it stands still while the game is paused.
/// </summary>
internal sealed class RunnerLook : Behaviour
{
    private const float RunFramesPerSecond = 12f;
    private const float DoubleJumpFramesPerSecond = 16f;
    private const float ReviveSeconds = 0.9f;
    private const float ReviveBlinkPerSecond = 10f;

    // The ground check still touches the ground for a moment after a jump leaves it.
    private const float LeaveGroundSeconds = 0.08f;

    /// <summary>
    /// While this is null the states still advance, but the renderer is left untouched.
    /// </summary>
    public RunnerArt? art;
    private Animator? animator;
    private SpriteRenderer? look;
    /// <summary>
    /// Never reset, so a landing does not restart the run cycle; stateTime restarts with each
    /// state.
    /// </summary>
    private float clock;
    private float stateTime;

    internal RunnerState State { get; private set; } = RunnerState.Run;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        look = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        clock += dt;
        stateTime += dt;
        var a = animator!;
        // Later triggers win within a frame: death and revive together end in Revive.
        if (a.ConsumeTrigger(RunnerParameters.IsDead))
        {
            Enter(RunnerState.Dead);
        }

        if (a.ConsumeTrigger(RunnerParameters.Revive))
        {
            Enter(RunnerState.Revive);
        }

        // The trigger is consumed before the state is checked, so a jump requested while dead is
        // used up and cannot fire after the revive.
        if (a.ConsumeTrigger(RunnerParameters.Jump) && State != RunnerState.Dead)
        {
            Enter(RunnerState.Jump);
        }

        if (a.ConsumeTrigger(RunnerParameters.DoubleJump) && State != RunnerState.Dead)
        {
            Enter(RunnerState.DoubleJump);
        }

        var grounded = a.GetBool(RunnerParameters.IsGrounded);
        switch (State)
        {
            // The guard covers both jump states: grounded at 0.05 s is still a jump, at 0.1 s it
            // is a landing. Dead has no case, so only the revive trigger leads out of it.
            case RunnerState.Jump or RunnerState.DoubleJump when grounded && stateTime > LeaveGroundSeconds:
            case RunnerState.Revive when stateTime > ReviveSeconds:
            case RunnerState.Slide when !a.GetBool(RunnerParameters.IsSliding):
                Enter(RunnerState.Run);
                break;
        }

        // Comes after the switch so that landing with the slide flag set passes through Run to
        // Slide in one frame, without showing a run sprite.
        if (State == RunnerState.Run && a.GetBool(RunnerParameters.IsSliding))
        {
            Enter(RunnerState.Slide);
        }

        Show();
    }

    private void Enter(RunnerState state)
    {
        State = state;
        stateTime = 0f;
    }

    private void Show()
    {
        if (art is null || look is null)
        {
            return;
        }

        look.Color = Color.White;
        switch (State)
        {
            case RunnerState.Run:
                look.Sprite = art.Run[(int)(clock * RunFramesPerSecond) % art.Run.Length];
                break;
            case RunnerState.Jump:
                look.Sprite = art.Jump;
                break;
            case RunnerState.DoubleJump:
                look.Sprite = art.DoubleJump[(int)(stateTime * DoubleJumpFramesPerSecond) % art.DoubleJump.Length];
                break;
            case RunnerState.Slide:
                look.Sprite = art.Slide;
                break;
            case RunnerState.Dead:
                look.Sprite = art.Dead;
                break;
            case RunnerState.Revive:
                // Flips every 0.1 s: 0.25 s gives 2 and the glow, 0.35 s gives 3 and the plain
                // runner.
                look.Sprite = (int)(stateTime * ReviveBlinkPerSecond) % 2 == 0 ? art.Revive : art.Run[0];
                break;
        }
    }
}
