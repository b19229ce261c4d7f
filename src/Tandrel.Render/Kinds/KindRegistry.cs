namespace Render.Kinds;

/// <summary>
/// The kinds of one family (jobs, system sub-jobs, elements, effects) by type name, each with the
/// function that makes it. The family decides how a name is matched: its key function turns a type
/// name into the key the kinds are held under, so two spellings that name one kind meet there.
/// </summary>
public sealed class KindRegistry<TCreate>
    where TCreate : class
{
    private readonly Dictionary<string, TCreate> _kinds;
    private readonly Func<string, string> _key;

    public KindRegistry(StringComparer comparer, Func<string, string>? key = null)
    {
        _kinds = new Dictionary<string, TCreate>(comparer);
        _key = key ?? (static name => name);
    }

    /// <summary>Adds a kind, or replaces the one registered under the same name.</summary>
    public void Register(string name, TCreate create) => _kinds[_key(name)] = create;

    /// <summary>The names the kinds are held under, for suggestions.</summary>
    public IEnumerable<string> Names => _kinds.Keys;

    public bool IsRegistered(string? name) => name != null && _kinds.ContainsKey(_key(name));

    /// <summary>The maker of the named kind, or none for a blank or unknown name.</summary>
    public TCreate? Find(string? name) => name != null && _kinds.TryGetValue(_key(name), out var create) ? create : null;
}
