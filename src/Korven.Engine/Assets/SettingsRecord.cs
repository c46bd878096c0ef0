namespace KORVEN.Engine.Assets;

/// <summary>
/// A group of fields nested inside a settings file, written as a JSON object (alone or in a list).
/// It is read as strictly as the asset around it: unknown or repeated fields and wrong kinds are
/// refused with the file and the field's path named ("Form.Holes[2].Color").
/// </summary>
public abstract class SettingsRecord
{
}
