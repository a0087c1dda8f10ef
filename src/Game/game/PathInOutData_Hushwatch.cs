/*
 * Makes PathEnvironment_Hushwatch the type whose name the base class orders by.
 */
namespace Zeph.Game.Runner;

public class PathInOutData_Hushwatch : PathInOutData
{
    public override Type OwnType() => typeof(PathEnvironment_Hushwatch);
}
