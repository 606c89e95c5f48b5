namespace Rapsheet.Driving;

/// <summary>The traffic: a spawn roll every half second, where the next car goes, and the pool it comes from.</summary>
public partial class City
{
    public void CheckEnemySpawn()
    {
        if (!isTraficStarted) return;
        enemySpawnTimer += Time.DeltaTime;
        if (enemySpawnTimer < SPAWN_PERIOD) return;
        enemySpawnTimer = 0;
        if (Random.Range(0, 100) < trafficSettingsChance[currentTrafficLevel]) AddEnemy(GetPoint4Enemy());
        else deltaSpawnX += trafficDistance;
    }

    /// <summary>Where the next car goes: ahead of the hero or of the farthest car, in a lane picked at random; zero for no car this time.</summary>
    public Vector3 GetPoint4Enemy()
    {
        var first = GetXFirstEnemy();
        var heroX = hero?.Transform.Position.X ?? 0f;
        if (first - heroX > SPAWN_AHEAD_LIMIT) return Vector3.Zero;
        var from = first != 0 ? MathF.Max(first, heroX) : heroX + SPAWN_FIRST_EXTRA;
        var x = from + trafficDistance + deltaSpawnX;
        var z = Random.Range(0, 2) == 1 ? LANE_Z : -LANE_Z;
        return new Vector3(x, 0, z);
    }

    public float GetXFirstEnemy()
    {
        var x = 0f;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsActivated()) continue;
            var ex = e.Transform.Position.X;
            if (ex > x) x = ex;
        }
        return x;
    }

    public void AddEnemy(Vector3 position)
    {
        if (position == Vector3.Zero) return;
        // An empty pool skips the spawn: the street is as full as it gets.
        if (enemyInstances.Count == 0) return;
        var enemy = enemyInstances.Dequeue();
        enemy.SetPosition(position);
        enemy.Activate();
        deltaSpawnX = 0;
    }

    public void EnemyReturn(RacingEnemy enemy)
    {
        enemy.SetPosition(storagePoint);
        if (!creating) enemyInstances.Enqueue(enemy);
    }

    public void EnemiesGoGo(float value)
    {
        for (var i = 0; i < enemies.Count; i++)
            if (enemies[i].IsActivated()) enemies[i].newMoveSpeed = value;
    }
}
