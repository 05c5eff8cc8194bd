using System.Numerics;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run's world in units of the 10-unit-high view (x −8.89..8.89, y −5..5): where the ground
/// lies, where the character stands and how high it can get, and the obstacles' sizes that this
/// makes fair.
/// </summary>
internal static class RunGeometry
{
    public const int GroundLayer = 8;

    /// <summary>The ground's walking surface.</summary>
    public const float GroundTop = -3.2f;

    /// <summary>The character's fixed x, in the left third of the view.</summary>
    public const float PlayerX = -5.5f;

    // The character's origin sits below its feet: the slide capsule (1.17 × 0.7 at 1 above the
    // origin) reaches down to 0.65, and the standing capsule ends at the same height, so
    // switching between them never moves the feet.
    public const float FeetAboveOrigin = 0.65f;
    public static readonly Vector2 StandingColliderSize = new(0.8f, 1.6f);
    public static readonly Vector2 StandingColliderOffset = new(0f, FeetAboveOrigin + 0.8f);

    /// <summary>Where pickups fly to: the middle of the standing character.</summary>
    public static readonly Vector2 MagnetPointOffset = new(0f, FeetAboveOrigin + 0.8f);

    public const float PlayerMass = 1f;

    // With the jump impulse of 15 on a mass of 1 a jump leaves the ground at 15 units/s; under
    // 9.81 × 5.5 = 53.96 units/s² one jump rises 1.94 units (2.09 without the 50 Hz steps) in
    // 0.26 s and lands after 0.52 s, beyond a stump that was 3.5 units ahead at the press, and a
    // double jump pressed at the top of the first reaches 3.87 units and lands 0.9 s after the
    // first press. At the top speed of 15.75 an obstacle needs 0.86 s from the view's right edge
    // to the character, and a tall one asks for the first press 0.52 s before it arrives: a
    // player has about a third of a second to react.
    public const float PlayerGravityScale = 5.5f;

    public const float SpawnX = 12f;

    /// <summary>Small floor obstacles stay well under a single jump's 1.94.</summary>
    public const float SmallObstacleMaxHeight = 0.75f;

    /// <summary>Tall floor obstacles are above a single jump and below a double jump.</summary>
    public const float TallObstacleHeight = 2.5f;

    /// <summary>
    /// Overhead obstacles end 1.15 above the ground: a standing character (1.6 tall) hits them,
    /// a sliding one (0.7 tall) passes under with room to spare.
    /// </summary>
    public const float OverheadClearance = 1.15f;

    /// <summary>How far above the floor spawn point the overhead spawn point sits.</summary>
    public const float SlideSpawnHeight = 5f;

    /// <summary>Where gem patterns start: about the standing character's middle.</summary>
    public const float GemBaseHeight = 0.8f;

    public const float CoinLowHeight = 0.8f;
    public const float CoinHighHeight = 3f;
}
