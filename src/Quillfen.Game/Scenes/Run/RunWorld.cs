using Quillfen.Engine;
using Quillfen.Game.Scripts.BgScroller;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Scripts.Obstacles;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Scenes.Run;

/// <summary>The parts of a built run scene, as its builder hands them back.</summary>
internal sealed class RunWorld
{
    public required GameManager Run { get; init; }

    public required PlayerController Player { get; init; }

    /// <summary>The point at the character's middle that pickups home in on.</summary>
    public required Transform Magnet { get; init; }

    public required BgScroller Ground { get; init; }

    public required SpawnManager SpawnClock { get; init; }

    public required ObstacleSpawner Obstacles { get; init; }

    public required GemSpawner Gems { get; init; }

    public required CoinSpawner Coins { get; init; }

    public required RunTemplates Templates { get; init; }

    public required RunHud Hud { get; init; }

    public required RunPanels Panels { get; init; }
}
