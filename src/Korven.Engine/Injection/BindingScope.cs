namespace KORVEN.Engine.Injection;

/// <summary>Both scopes give one shared instance per binding; they differ only in name, as designers expect.</summary>
public enum BindingScope
{
    Single,
    Cached,
}
