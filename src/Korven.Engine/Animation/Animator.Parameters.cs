/*
 * Keeps an animator's parameter values in two arrays indexed by the parameter's Index. Every
 * getter and setter goes through Find, which looks the hash up in the controller, checks name and
 * type, and calls Bind so that the slots exist before they are touched. When Find returns null,
 * setters do nothing and getters give 0 or false. Unbind drops the values, and ResetParameters
 * puts them back to their defaults while keeping the binding.
 */
namespace KORVEN.Engine.Animation;

// Parameter values of one animator, set and read by name or by hash. A parameter that is missing, or of
// another type, is reported once per animator and name, and reads as 0 / false.
public sealed partial class Animator
{
    /// <summary>
    /// The controller the slots were last sized for; null makes the next Bind start every value at
    /// its default.
    /// </summary>
    private AnimatorController? _bound;
    private float[] _floats = Array.Empty<float>(); // floats, and bools and triggers as 0 or 1
    /// <summary>
    /// As long as _floats, so one Index fits both arrays; the slot of the type not in use stays 0.
    /// </summary>
    private int[] _ints = Array.Empty<int>();
    /// <summary>
    /// Hashes already warned about, with 0 standing for the missing controller.
    /// </summary>
    private HashSet<int>? _warned;

    public void SetBool(string name, bool value) => SetFloatSlot(Find(StringToHash(name), name, AnimatorParameterType.Bool), value ? 1f : 0f);
    public void SetBool(int hash, bool value) => SetFloatSlot(Find(hash, null, AnimatorParameterType.Bool), value ? 1f : 0f);
    /// <summary>
    /// A trigger can be read as a bool, but SetBool does not accept one.
    /// </summary>
    public bool GetBool(string name) => GetFloatSlot(Find(StringToHash(name), name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger)) != 0f;
    public bool GetBool(int hash) => GetFloatSlot(Find(hash, null, AnimatorParameterType.Bool, AnimatorParameterType.Trigger)) != 0f;

    public void SetFloat(string name, float value) => SetFloatSlot(Find(StringToHash(name), name, AnimatorParameterType.Float), value);
    public void SetFloat(int hash, float value) => SetFloatSlot(Find(hash, null, AnimatorParameterType.Float), value);
    public float GetFloat(string name) => GetFloatSlot(Find(StringToHash(name), name, AnimatorParameterType.Float));
    public float GetFloat(int hash) => GetFloatSlot(Find(hash, null, AnimatorParameterType.Float));

    public void SetInteger(string name, int value) => SetIntSlot(Find(StringToHash(name), name, AnimatorParameterType.Int), value);
    public void SetInteger(int hash, int value) => SetIntSlot(Find(hash, null, AnimatorParameterType.Int), value);
    /// <summary>
    /// Find runs first and may replace _ints through Bind, so the array is read only after it
    /// returns.
    /// </summary>
    public int GetInteger(string name) => Find(StringToHash(name), name, AnimatorParameterType.Int) is { } p ? _ints[p.Index] : 0;
    public int GetInteger(int hash) => Find(hash, null, AnimatorParameterType.Int) is { } p ? _ints[p.Index] : 0;

    /// <summary>Sets the trigger until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetFloatSlot(Find(StringToHash(name), name, AnimatorParameterType.Trigger), 1f);
    public void SetTrigger(int hash) => SetFloatSlot(Find(hash, null, AnimatorParameterType.Trigger), 1f);
    public void ResetTrigger(string name) => SetFloatSlot(Find(StringToHash(name), name, AnimatorParameterType.Trigger), 0f);
    public void ResetTrigger(int hash) => SetFloatSlot(Find(hash, null, AnimatorParameterType.Trigger), 0f);

    /// <summary>
    /// Comparing the name rejects a different parameter that shares the hash. Asking neither warns
    /// nor binds.
    /// </summary>
    public bool HasParameter(string name) => _controller is { } c && c.TryGetParameter(StringToHash(name), out var p) && p.Name == name;
    public bool HasParameter(int hash) => _controller is { } c && c.TryGetParameter(hash, out _);

    private void SetFloatSlot(AnimatorParameter? p, float value)
    {
        if (p is not null) _floats[p.Index] = value;
    }

    private float GetFloatSlot(AnimatorParameter? p) => p is null ? 0f : _floats[p.Index];

    private void SetIntSlot(AnimatorParameter? p, int value)
    {
        if (p is not null) _ints[p.Index] = value;
    }

    /// <summary>
    /// A null name means the caller had only a hash, so the name check is skipped; the default of
    /// -1 means no second type is accepted.
    /// </summary>
    private AnimatorParameter? Find(int hash, string? name, AnimatorParameterType type, AnimatorParameterType alsoAccepted = (AnimatorParameterType)(-1))
    {
        var controller = _controller;
        if (controller is null)
        {
            if (FirstWarning(0)) Warn($"Animator on '{Name}' has no controller; its parameters cannot be used (asked for '{name ?? hash.ToString()}').");
            return null;
        }
        if (!controller.TryGetParameter(hash, out var p) || (name is not null && p.Name != name))
        {
            if (FirstWarning(hash)) Warn($"Animator on '{Name}': controller '{controller.Name}' has no {type} parameter '{name ?? $"with hash {hash}"}'.");
            return null;
        }
        if (p.Type != type && p.Type != alsoAccepted)
        {
            // Uses the same key as the missing-parameter warning, so one hash is reported once for
            // either reason.
            if (FirstWarning(hash)) Warn($"Animator on '{Name}': parameter '{p.Name}' of controller '{controller.Name}' is a {p.Type}, not a {type}.");
            return null;
        }
        Bind();
        return p;
    }

    // Checked before the message is built, so a lookup that fails every frame allocates nothing after the first.
    private bool FirstWarning(int key) => (_warned ??= new HashSet<int>()).Add(key);

    /// <summary>
    /// With no host to log to, the message is dropped.
    /// </summary>
    private void Warn(string message) => (Host ?? GameObject.LastHost)?.Log.Warning(message);

    /// <summary>Sizes the value slots for the controller's parameters; new ones start at their defaults.</summary>
    private void Bind()
    {
        var controller = _controller;
        if (controller is null) return;
        var parameters = controller.Parameters;
        // The count is compared too, because the same controller may have gained parameters since
        // the last bind.
        if (ReferenceEquals(_bound, controller) && _floats.Length == parameters.Count) return;
        // Growing the same controller from 3 to 5 parameters keeps slots 0 to 2 and sets 3 and 4
        // to their defaults; another controller keeps nothing.
        var keep = ReferenceEquals(_bound, controller) ? _floats.Length : 0;
        Array.Resize(ref _floats, parameters.Count);
        Array.Resize(ref _ints, parameters.Count);
        for (var i = keep; i < parameters.Count; i++) ResetParameter(parameters[i]);
        _bound = controller;
    }

    private void Unbind()
    {
        _bound = null;
        _floats = Array.Empty<float>();
        _ints = Array.Empty<int>();
    }

    private void ResetParameters()
    {
        if (_bound is null) return;
        // by index: the interface's enumerator is an object, and a panel hidden in play resets here
        var parameters = _bound.Parameters;
        // Parameters added since the last Bind have no slot yet and are skipped; Bind gives them
        // their defaults.
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Index < _floats.Length) ResetParameter(parameters[i]);
    }

    private void ResetParameter(AnimatorParameter p)
    {
        // Writes both slots, so nothing of an earlier controller's value remains. An Int default
        // is held as a float and truncated: 3 leaves 0 in _floats and 3 in _ints.
        _floats[p.Index] = p.Type == AnimatorParameterType.Int ? 0f : p.DefaultValue;
        _ints[p.Index] = p.Type == AnimatorParameterType.Int ? (int)p.DefaultValue : 0;
    }
}
