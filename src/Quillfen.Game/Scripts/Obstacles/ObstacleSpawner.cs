using System.Numerics;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Obstacles;

/// <summary>
/// Makes one obstacle per request of the spawn clock, floor or overhead by a fixed share, and
/// keeps a registry of them so the run can freeze, resume and clear them all at once.
/// </summary>
public sealed class ObstacleSpawner : Behaviour
{
    /// <summary>How far the overhead spawn point sits straight above the floor spawn point.</summary>
    internal const float SlideHeightAboveFloor = 5f;

    public Template[]? floorObstacleTemplates;
    public Transform? floorSpawnPoint;
    public Template[]? slideObstacleTemplates;
    public Transform? slideSpawnPoint;
    public float floorSpawnChance = 0.75f;
    internal readonly List<Obstacle> activeObstacles = new();

    public void SpawnObstacle()
    {
        var r = GameRandom.Value;
        var (templates, point) = r < floorSpawnChance
            ? (floorObstacleTemplates, floorSpawnPoint)
            : (slideObstacleTemplates, slideSpawnPoint);
        if (templates is null || templates.Length == 0 || point is null)
        {
            // Nothing to make this time; the scene lacks that kind.
            return;
        }

        var template = templates[GameRandom.Range(0, templates.Length)];
        var obj = template.Instantiate(point.Position, point.Rotation);
        RegisterObstacle(obj);
    }

    public void StopAllSpawnedObstacles()
    {
        for (var i = 0; i < activeObstacles.Count; i++)
        {
            var obstacle = activeObstacles[i];
            if (obstacle.IsAlive())
            {
                obstacle.StopMovement();
            }
        }
    }

    public void ResumeAllSpawnedObstacles()
    {
        for (var i = 0; i < activeObstacles.Count; i++)
        {
            var obstacle = activeObstacles[i];
            if (obstacle.IsAlive())
            {
                obstacle.ResumeMovement();
            }
        }
    }

    public void ClearAllSpawnedObstacles()
    {
        for (var i = 0; i < activeObstacles.Count; i++)
        {
            var obstacle = activeObstacles[i];
            if (obstacle.IsAlive())
            {
                Destroy(obstacle.GameObject);
            }
        }

        activeObstacles.Clear();
    }

    protected override void Start()
    {
        if (floorSpawnPoint is not null && slideSpawnPoint is not null)
        {
            var floor = floorSpawnPoint.Position;
            slideSpawnPoint.Position = new Vector2(floor.X, floor.Y + SlideHeightAboveFloor);
        }
    }

    private void RegisterObstacle(GameObject obj)
    {
        var obstacle = obj.GetComponent<Obstacle>();
        if (obstacle is not null)
        {
            activeObstacles.Add(obstacle);
        }
    }
}
