using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Gameplay;

/// <summary>One wave of a level: entry k places numberOfEnemies[k] copies of enemyTemplates[k].</summary>
public sealed class EnemyWave
{
    public List<Template> enemyTemplates = [];
    public int[] numberOfEnemies = [];
}
