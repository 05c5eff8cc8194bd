using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Physics;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scripts.Gems;

/// <summary>
/// What coins and gems share: scrolling left at the run's speed, the magnet flight along a short
/// arc once the player is near, collection on touch or at the end of the flight (once), and the
/// removal past the left edge.
/// </summary>
public abstract class Pickup : Behaviour
{
    public const float FallbackScrollSpeed = 9f;

    /// <summary>Within this distance of the player the flight ends in a collection.</summary>
    internal const float CollectDistance = 0.35f;


    public float destroyXPosition = -10f;
    public float magnetDistance = 3f;
    public float magnetSpeed = 10f;
    public float magnetCurveHeight = 1f;
    public float magnetCurveDuration = 0.5f;

    internal Transform? playerTransform;
    internal bool isMagnetized;
    internal float magnetTimer;
    internal float currentScrollSpeed;
    internal bool isCollected;
    internal bool isStopped;

    public void SetPlayerTransform(Transform? player) => playerTransform = player;

    public void StopMovement()
    {
        currentScrollSpeed = 0f;
        isStopped = true;
    }

    public void ResumeMovement()
    {
        isStopped = false;
        currentScrollSpeed = GetTargetScrollSpeed();
    }

    /// <summary>The pet's magnet factor for this kind of pickup.</summary>
    private protected abstract float MagnetMultiplier { get; }

    /// <summary>Credits the pickup and shows its popup; runs once.</summary>
    private protected abstract void Collect();

    private protected static float GetTargetScrollSpeed()
    {
        var run = GameManager.Instance;
        return run is null ? FallbackScrollSpeed : run.GetCurrentScrollSpeed();
    }

    /// <summary>The popup kind shown on collection.</summary>
    private protected abstract GemSize PopupKind { get; }

    /// <summary>The kind's own credit to the run's counters.</summary>
    private protected abstract void Credit(ScoreManager score);

    /// <summary>Sound, credit, popup and removal, once.</summary>
    private protected void CollectOnce()
    {
        if (isCollected)
        {
            return;
        }

        isCollected = true;
        var sound = SoundManager.instance;
        if (sound.IsAlive())
        {
            sound.PlaySFX(sound.gemCollectSfx);
        }

        var score = ScoreManager.Instance;
        if (score is not null)
        {
            Credit(score);
        }

        var run = GameManager.Instance;
        if (run is not null)
        {
            var at = Transform.Position;
            run.ShowScoreEffect(new Vector3(at.X, at.Y, 0f), PopupKind);
        }

        Destroy(GameObject);
    }

    protected override void Start()
    {
        currentScrollSpeed = GetTargetScrollSpeed();
        magnetDistance *= MagnetMultiplier;
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (isMagnetized)
        {
            Fly(dt);
            return;
        }

        if (!isStopped)
        {
            currentScrollSpeed = GetTargetScrollSpeed();
        }

        Transform.Position -= Transform.Right * (currentScrollSpeed * dt);
        if (Exists(playerTransform) && Vector2.Distance(Transform.Position, playerTransform.Position) < magnetDistance)
        {
            magnetTimer = 0f;
            isMagnetized = true;
            return;
        }

        if (Transform.Position.X < destroyXPosition)
        {
            Destroy(GameObject);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag(GameTags.Player))
        {
            Collect();
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag(GameTags.Player))
        {
            Collect();
        }
    }

    private static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Transform? transform) =>
        transform is not null && !transform.GameObject.IsDestroyed;

    private void Fly(float dt)
    {
        if (!Exists(playerTransform))
        {
            Collect();
            return;
        }

        magnetTimer += dt;
        var p = Math.Clamp(magnetTimer / magnetCurveDuration, 0f, 1f);
        var lift = magnetCurveHeight * MathF.Sin(MathF.PI * p);
        var player = playerTransform.Position;
        var target = player + new Vector2(0f, lift);
        var position = Transform.Position;
        var toTarget = target - position;
        var reach = magnetSpeed * dt;
        var distance = toTarget.Length();
        Transform.Position = distance <= reach ? target : position + toTarget / distance * reach;
        if (Vector2.Distance(Transform.Position, player) < CollectDistance || magnetTimer >= magnetCurveDuration)
        {
            Collect();
        }
    }
}
