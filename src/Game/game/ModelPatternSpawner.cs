namespace Zeph.Game.Runner;

/// <summary>Places one pattern of simple spawners.</summary>
public class ModelPatternSpawner : Spawner<Spawnable>
{
}
