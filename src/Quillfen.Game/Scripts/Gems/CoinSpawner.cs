/*
 * Instantiates one coin per request, gives it its magnet target and lists it in activeCoins,
 * through which the stop, resume and clear calls reach it. Coins destroy themselves when collected
 * or past the left edge without leaving the list, so each pass checks IsAlive first.
 */
using System.Numerics;
using Quillfen.Engine;

namespace Quillfen.Game.Scripts.Gems;

/// <summary>Places the run's bonus coins at a random height between two points and keeps a registry of them.</summary>
public sealed class CoinSpawner : Behaviour
{
    public Template? coinTemplate;
    public Transform? playerTransform;
    public Transform? topSpawnPoint;
    public Transform? bottomSpawnPoint;
    internal readonly List<Coin> activeCoins = new();

    public void SpawnSingleCoin()
    {
        if (coinTemplate is null || topSpawnPoint is null || bottomSpawnPoint is null)
        {
            Log.Warning("CoinSpawner: Missing prefab or spawn points!");
            return;
        }

        // Only the height is random; X comes from the top point alone.
        var y = GameRandom.Range(bottomSpawnPoint.Position.Y, topSpawnPoint.Position.Y);
        var obj = coinTemplate.Instantiate(new Vector2(topSpawnPoint.Position.X, y));
        var coin = obj.GetComponent<Coin>();
        // An object without a Coin component stays in the scene unregistered, out of reach of the
        // bulk calls.
        if (coin is not null)
        {
            coin.SetPlayerTransform(playerTransform);
            activeCoins.Add(coin);
        }
    }

    public void StopAllSpawnedCoins()
    {
        for (var i = 0; i < activeCoins.Count; i++)
        {
            if (activeCoins[i].IsAlive())
            {
                activeCoins[i].StopMovement();
            }
        }
    }

    public void ResumeAllSpawnedCoins()
    {
        for (var i = 0; i < activeCoins.Count; i++)
        {
            if (activeCoins[i].IsAlive())
            {
                activeCoins[i].ResumeMovement();
            }
        }
    }

    public void ClearAllSpawnedCoins()
    {
        for (var i = 0; i < activeCoins.Count; i++)
        {
            if (activeCoins[i].IsAlive())
            {
                Destroy(activeCoins[i].GameObject);
            }
        }

        // Also drops the entries of coins that had already destroyed themselves.
        activeCoins.Clear();
    }
}
