namespace Zeph.Game.Runner;

/// <summary>Places several simple items, each at its own location.</summary>
public class MultiSimpleObjectSpawner : MultiObjectSpawner<SimpleObjectSpawnable>
{
}
