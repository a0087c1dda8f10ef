/*
 * Makes PathEnvironment_Brine the type whose name the base class orders by.
 */
namespace Zeph.Game.Runner;

public class PathInOutData_Brine : PathInOutData
{
    public override Type OwnType() => typeof(PathEnvironment_Brine);
}
