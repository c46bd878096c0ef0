/*
 * Selects the branch DiContainer.InstanceOf takes; None makes it throw.
 */
namespace KORVEN.Engine.Injection;

internal enum BindingSource
{
    None,
    Instance,
    ComponentInNewPrefab,
    ComponentInHierarchy,
    Method,
}
