namespace KORVEN.Engine.SceneGraph;

/// <summary>
/// Marks a non-public field as designer state that a clone copies from its template (public fields and
/// auto-properties with a public setter are copied without it). Use <c>[field: DesignerSet]</c> on an
/// auto-property whose setter is not public.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerSetAttribute : Attribute { }
