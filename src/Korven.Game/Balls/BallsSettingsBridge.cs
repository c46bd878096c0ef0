using System.Runtime.CompilerServices;
using KORVEN.Core.Settings;
using KORVEN.Engine.Physics;

namespace KORVEN.Balls;

/// <summary>
/// Stand-ins for the balls settings' four collider materials and the form's collider until those
/// fields exist on their own types. Real members of the same name win over these, so this file is
/// deleted, unchanged callers and all, once the fields land.
/// </summary>
public static class BallsSettingsBridge
{
    private sealed class Materials
    {
        public PhysicsMaterial? Form, Hole, Scoop, Field;
    }

    private static readonly ConditionalWeakTable<SO_BallsSettings, Materials> ByAsset = new();
    private static readonly ConditionalWeakTable<Form, StrongBox<Collider?>> FormColliders = new();

    extension(SO_BallsSettings settings)
    {
        public PhysicsMaterial? FormColliderMaterial { get => ByAsset.GetOrCreateValue(settings).Form; set => ByAsset.GetOrCreateValue(settings).Form = value; }
        public PhysicsMaterial? HoleColliderMaterial { get => ByAsset.GetOrCreateValue(settings).Hole; set => ByAsset.GetOrCreateValue(settings).Hole = value; }
        public PhysicsMaterial? ScoopColliderMaterial { get => ByAsset.GetOrCreateValue(settings).Scoop; set => ByAsset.GetOrCreateValue(settings).Scoop = value; }
        public PhysicsMaterial? FieldColliderMaterial { get => ByAsset.GetOrCreateValue(settings).Field; set => ByAsset.GetOrCreateValue(settings).Field = value; }
    }

    extension(Form form)
    {
        public Collider? FormCollider { get => FormColliders.GetOrCreateValue(form).Value; set => FormColliders.GetOrCreateValue(form).Value = value; }
    }
}
