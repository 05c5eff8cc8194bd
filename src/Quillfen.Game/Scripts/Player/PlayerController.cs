/*
 * While the character lives, Update refreshes the ground check, turns keys into a held-slide flag,
 * starts or stops the slide to match that flag, and drains health. Start has to come first, as it
 * caches the body, the collider and its standing shape, which jumps and slides use. The on-screen
 * buttons set the same flag and call the same jump method as the keys. Hits and the drain can both
 * end in Die, after which isDead blocks input, drain and further hits until Revive clears it.
 */
using System.Collections;
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Animation;
using Quillfen.Engine.Input;
using Quillfen.Engine.Physics;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Player;

/// <summary>
/// The player's character: jumps (two between landings) and slides from keys and the on-screen
/// buttons, the ground check, the health drain, obstacle hits with a red flash, and the death
/// that ends the run. It never moves sideways; the world scrolls past it.
/// </summary>
public sealed class PlayerController : Behaviour
{
    private const float HitFlashAlpha = 0.5f;
    private const float HitFlashHold = 0.1f;
    private const float HitFlashFade = 0.5f;
    private const float SinkDelay = 1f;
    private const float SinkDuration = 1f;

    public float jumpForce = 15f;
    public int maxJumps = 2;
    public Transform? groundCheck;
    public float groundCheckRadius = 0.2f;
    public LayerMask groundLayer;
    public int maxHealth = 5;
    public float healthDrainDuration = 180f;
    public Animator? playerAnimator;

    public Slider? healthSlider;
    public SpawnManager? spawnManager;
    public Button? btn_jump;
    public Button? btn_slide;
    public Image? hitEffectImage;

    internal readonly float runOffsetY = 0.87f;
    internal readonly float slideOffsetY = 0.87f;
    internal readonly float deathOffsetY = 0.2f;
    internal readonly Vector2 slideColliderSize = new(1.17f, 0.7f);
    internal readonly Vector2 slideColliderOffset = new(0f, 1f);

    internal Rigidbody2D? rb;
    internal CapsuleCollider2D? boxCollider;
    internal Vector2 defaultColliderSize;
    internal Vector2 defaultColliderOffset;
    internal float currentHealth;
    internal int jumpCount;
    internal bool isGrounded;
    internal bool isDead;
    internal bool isSliding;
    /// <summary>
    /// The wish to slide, from key or button, while isSliding tells what is really happening;
    /// Update brings the second in line with the first.
    /// </summary>
    internal bool isSlideButtonHeld;
    private Coroutine? hitEffectRoutine;

    // The slide button's real state, followed even while input is not taken.
    private bool slideButtonDown;

    // Set while dead or frozen: the first live frame reads the slide from the real key and button state.
    private bool slideInputStale;

    static PlayerController() => EngineStatics.RegisterReset(static () => OnPlayerDamaged = null);

    /// <summary>Raised on every obstacle hit, also in the tutorial and when a pet absorbs it.</summary>
    public static event Action? OnPlayerDamaged;

    /// <summary>
    /// There is no ground test: jumpCount alone sets the limit, so with maxJumps 2 the first two
    /// presses jump and a third returns until a landing clears the count.
    /// </summary>
    public void OnClickJumpButton()
    {
        if (isDead)
        {
            return;
        }

        if (isSliding)
        {
            StopSlide();
        }

        if (jumpCount >= maxJumps)
        {
            return;
        }

        var sound = SoundManager.instance;
        jumpCount++;
        if (jumpCount == 1)
        {
            sound?.PlaySFX(sound.jumpSfx);
            playerAnimator?.SetTrigger(RunnerParameters.Jump);
        }
        else if (jumpCount == 2)
        {
            sound?.PlaySFX(sound.doubleJumpSfx);
            playerAnimator?.SetTrigger(RunnerParameters.DoubleJump);
        }

        // Clearing the vertical speed first gives each jump the same lift. With mass 1 and a fall
        // of 10, the impulse of 15 would otherwise leave only 5 upwards.
        rb!.Velocity = new Vector2(rb.Velocity.X, 0f);
        rb.AddForce(new Vector2(0f, jumpForce), ForceMode2D.Impulse);
    }

    /// <summary>
    /// A press in the air is refused but not lost: isSlideButtonHeld stays set, and Update calls
    /// this again once the character is grounded.
    /// </summary>
    public void StartSlide()
    {
        if (isDead || !isGrounded || isSliding)
        {
            return;
        }

        isSliding = true;
        playerAnimator?.SetBool(RunnerParameters.IsSliding, true);
        boxCollider!.Size = slideColliderSize;
        boxCollider.Offset = slideColliderOffset;
        var sound = SoundManager.instance;
        sound?.PlaySFX(sound.slideSfx);
        SetVisualOffsetY(slideOffsetY);
    }

    public void StopSlide()
    {
        if (!isSliding)
        {
            return;
        }

        isSliding = false;
        playerAnimator?.SetBool(RunnerParameters.IsSliding, false);
        boxCollider!.Size = defaultColliderSize;
        boxCollider.Offset = defaultColliderOffset;
        SetVisualOffsetY(runOffsetY);
    }

    /// <summary>Back from a death with full health; the run controller allows it once per run.</summary>
    public void Revive()
    {
        // Update marked the slide input stale while dead, so the first unfrozen frame rereads it
        // and keeps or ends a slide that was on at death.
        isDead = false;
        currentHealth = maxHealth;
        if (healthSlider is not null)
        {
            healthSlider.Value = currentHealth;
        }

        playerAnimator?.SetTrigger(RunnerParameters.Revive);
        if (spawnManager is not null)
        {
            spawnManager.Enabled = true;
        }

        SetVisualOffsetY(runOffsetY);
    }

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        boxCollider = GetComponent<CapsuleCollider2D>();
        // Read while the collider still has its standing shape; StopSlide restores these values.
        defaultColliderSize = boxCollider!.Size;
        defaultColliderOffset = boxCollider.Offset;
        jumpCount = 0;
        InitButton();
        isDead = false;
        currentHealth = maxHealth;
        if (healthSlider is not null)
        {
            healthSlider.MaxValue = maxHealth;
            healthSlider.WholeNumbers = false;
            healthSlider.Value = currentHealth;
        }

        SetVisualOffsetY(runOffsetY);
    }

    protected override void Update()
    {
        if (isDead)
        {
            slideInputStale = true;
            return;
        }

        var feet = groundCheck!.Position;
        isGrounded = Physics2D.OverlapCircle(feet, groundCheckRadius, groundLayer) is not null;
        playerAnimator?.SetBool(RunnerParameters.IsGrounded, isGrounded);
        // The circle can still touch the ground just after take-off. Without the speed test the
        // count would return to 0 while rising and allow an extra jump.
        if (isGrounded && rb!.Velocity.Y <= 0f)
        {
            jumpCount = 0;
        }

        // While the game is frozen the keys are not taken: nothing queues up for the resume.
        if (Time.TimeScale == 0f)
        {
            slideInputStale = true;
        }
        else
        {
            ReadKeys();
        }

        // Reached in frozen frames too, so a button press taken during a tutorial freeze can start
        // the slide at once.
        if (isSlideButtonHeld)
        {
            if (isGrounded && !isSliding)
            {
                StartSlide();
            }
        }
        else if (isSliding)
        {
            StopSlide();
        }

        UpdateHealthDrain();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!isDead && other.CompareTag(GameTags.Obstacle))
        {
            // A tenth of full health: 5 / 10f = 0.5, so ten hits empty a full bar even without the
            // drain. The float divisor matters, as whole-number division would give 0.
            TakeDamage((float)maxHealth / 10f);
        }
    }

    /// <summary>
    /// While true, neither hits nor the drain lower health, so the tutorial cannot end in a death.
    /// </summary>
    private static bool TutorialRunning => TutorialManager.IsRunning;

    /// <summary>
    /// The on-screen buttons act while the game runs, and during a tutorial freeze, whose awaited
    /// action they are; a pause or the continue panel takes them like the keys.
    /// </summary>
    private static bool ButtonsTaken => Time.TimeScale != 0f || TutorialManager.Instance is { IsWaitingForAction: true };

    /// <summary>
    /// Has to list the same keys as the press and release checks in ReadKeys, since it stands in
    /// for them after a freeze.
    /// </summary>
    private static bool SlideKeyHeld => Keyboard.GetKey(Key.DownArrow) || Keyboard.GetKey(Key.S) || Keyboard.GetKey(Key.LeftShift);

    private void ReadKeys()
    {
        if (Keyboard.GetKeyDown(Key.Space))
        {
            OnClickJumpButton();
        }

        // Example: the slide key is held, the game pauses, the key is let go. No release is read
        // during the pause, so the flag would stay true and the slide would go on.
        if (slideInputStale)
        {
            // Presses and releases made while dead or frozen were not seen: take the real state.
            slideInputStale = false;
            isSlideButtonHeld = SlideKeyHeld || slideButtonDown;
            return;
        }

        // Only changes count here, so a frame without key events leaves a slide held by the
        // on-screen button alone.
        if (Keyboard.GetKeyDown(Key.DownArrow) || Keyboard.GetKeyDown(Key.S) || Keyboard.GetKeyDown(Key.LeftShift))
        {
            isSlideButtonHeld = true;
        }

        // Comes after the press check so that a press and release within one frame end as
        // released.
        if (Keyboard.GetKeyUp(Key.DownArrow) || Keyboard.GetKeyUp(Key.S) || Keyboard.GetKeyUp(Key.LeftShift))
        {
            isSlideButtonHeld = false;
        }
    }

    /// <summary>
    /// Meant to run once, from Start, because each call adds further listeners. The slide needs the
    /// release as well as the press, hence pointer events.
    /// </summary>
    private void InitButton()
    {
        if (btn_jump is not null)
        {
            var jump = btn_jump.GameObject.AddComponent<PointerEvents>();
            jump.PointerDown.AddListener(() =>
            {
                if (ButtonsTaken)
                {
                    OnClickJumpButton();
                }
            });
        }

        if (btn_slide is not null)
        {
            var slide = btn_slide.GameObject.AddComponent<PointerEvents>();
            slide.PointerDown.AddListener(() => SetSlideButton(true));
            slide.PointerUp.AddListener(() => SetSlideButton(false));
        }
    }

    private void SetSlideButton(bool down)
    {
        // Recorded even when the press is not taken; ReadKeys falls back on it once the game runs
        // again.
        slideButtonDown = down;
        if (ButtonsTaken)
        {
            isSlideButtonHeld = down;
        }
    }

    private void SetVisualOffsetY(float yOffset)
    {
        if (playerAnimator is null)
        {
            return;
        }

        var visual = playerAnimator.Transform;
        visual.LocalPosition = new Vector2(visual.LocalPosition.X, yOffset);
    }

    private void UpdateHealthDrain()
    {
        if (isDead || TutorialRunning || healthDrainDuration <= 0f)
        {
            return;
        }

        // With 5 health over 180 seconds this is about 0.028 a second. The check above keeps a
        // duration of 0 out of the division.
        currentHealth -= maxHealth / healthDrainDuration * Time.DeltaTime;
        if (healthSlider is not null)
        {
            healthSlider.Value = currentHealth;
        }

        if (currentHealth <= 0f)
        {
            currentHealth = 0f;
            Die();
        }
    }

    private void TakeDamage(float damage)
    {
        // Event, sound and flash come before the check below, so a hit that costs no health is
        // still seen and heard.
        OnPlayerDamaged?.Invoke();
        var sound = SoundManager.instance;
        sound?.PlaySFX(sound.playerDeathSfx);
        // Two flashes at once would both write the image's alpha, so the older one is stopped.
        if (hitEffectRoutine is not null)
        {
            StopCoroutine(hitEffectRoutine);
        }

        hitEffectRoutine = StartCoroutine(HitEffectRoutine());
        // The order matters: in the tutorial the pet bonus is not asked, so no ignored collision
        // is used up there.
        if (TutorialRunning || PetBonus.TryConsumeCollisionIgnore())
        {
            return;
        }

        ReduceHealth(damage);
    }

    private void ReduceHealth(float damage)
    {
        currentHealth -= damage;
        if (healthSlider is not null)
        {
            healthSlider.Value = currentHealth;
        }

        if (currentHealth <= 0f)
        {
            currentHealth = 0f;
            Die();
        }
    }

    private void Die()
    {
        // The drain and a hit can both get here; the guard makes one death call GameOver once.
        if (isDead)
        {
            return;
        }

        isDead = true;
        playerAnimator?.SetTrigger(RunnerParameters.IsDead);
        rb!.Velocity = Vector2.Zero;
        spawnManager!.StopSpawning();
        StartCoroutine(SinkOnDeath());
        GameManager.Instance!.GameOver();
    }

    private IEnumerator HitEffectRoutine()
    {
        SetHitColour(HitFlashAlpha);
        yield return new WaitForSeconds(HitFlashHold);
        var elapsed = 0f;
        while (elapsed < HitFlashFade)
        {
            elapsed += Time.DeltaTime;
            // Linear fade: 0.25 seconds in, alpha is 0.5 * (1 - 0.5) = 0.25. The clamp keeps a
            // long last frame from going below 0.
            SetHitColour(HitFlashAlpha * (1f - Math.Clamp(elapsed / HitFlashFade, 0f, 1f)));
            yield return null;
        }

        SetHitColour(0f);
    }

    private void SetHitColour(float alpha)
    {
        if (hitEffectImage is not null)
        {
            hitEffectImage.Color = new Color(1f, 0f, 0f, alpha);
        }
    }

    private IEnumerator SinkOnDeath()
    {
        yield return new WaitForSeconds(SinkDelay);
        if (playerAnimator is null)
        {
            yield break;
        }

        var visual = playerAnimator.Transform;
        // Read after the delay, so the sinking starts from where the visual is by then.
        var start = visual.LocalPosition;
        var target = new Vector2(start.X, deathOffsetY);
        var elapsed = 0f;
        while (elapsed < SinkDuration)
        {
            visual.LocalPosition = start + (target - start) * Math.Clamp(elapsed / SinkDuration, 0f, 1f);
            elapsed += Time.DeltaTime;
            yield return null;
        }

        // The loop writes before it adds the frame time, so its last position falls short of the
        // target.
        visual.LocalPosition = target;
    }
}
