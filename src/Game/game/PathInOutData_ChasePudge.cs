/*
 * Makes PathEnvironment_ChasePudge the type whose name the base class orders by.
 */
namespace Zeph.Game.Runner;

public class PathInOutData_ChasePudge : PathInOutData
{
    public override Type OwnType() => typeof(PathEnvironment_ChasePudge);
}
