namespace Zeph.Game;

/// <summary>Places several simple items, each at its own location.</summary>
public class MultiSimpleObjectSpawner : MultiObjectSpawner<SimpleObjectSpawnable>
{
}
