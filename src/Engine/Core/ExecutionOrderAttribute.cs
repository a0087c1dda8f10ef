namespace Zeph.Engine.Core;

/// <summary>
/// Places a behaviour type in the phase order: lower values run first, equal values in creation order.
/// Applies to the type and to derived types that declare no order of their own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
