namespace Zeph.Game.Runner;

/// <summary>Places one collectable of a kind; inside a multi-collectable spawner the block leaves it alone.</summary>
public class CollectableSpawner : SimpleObjectSpawner
{
    public CollectableType CollectableSpawnerType;
    public bool IsInMultiSpawner = true;

    public override bool IsStateManagedByPathComponent() => !IsInMultiSpawner;
}
