namespace Zeph.Game.Runner;

/// <summary>Places one obstacle, coin or pickup.</summary>
public class SimpleObjectSpawner : Spawner<SimpleObjectSpawnable>
{
}
