namespace KORVEN.Engine.Physics;

/// <summary>One trigger callback to deliver: <see cref="Trigger"/> is the trigger collider.</summary>
internal readonly record struct TriggerEvent(Collider Trigger, Collider Other);
