/*
 * Decides which JSON section holds a value and how it is parsed.
 */
namespace KORVEN.Engine.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
}
