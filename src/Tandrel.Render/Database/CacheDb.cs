/*
 * Keeps documents in a dictionary under case-sensitive names and hands out the stored object
 * itself, so edits by one holder are seen by the next reader. The async methods do their work
 * synchronously and return completed tasks.
 */
namespace Render.Database;

/// <summary>The in-memory documents in front of the files.</summary>
public sealed class CacheDb : IDatabase
{
    private Dictionary<string, DbDocument> _documents = new(StringComparer.Ordinal);

    /// <summary>
    /// Null means not cached, which LocalDb takes as the cue to read the file.
    /// </summary>
    public DbDocument? Select(string query) => _documents.GetValueOrDefault(query);

    /// <summary>Stores the document only when the name is not cached yet.</summary>
    public void Insert(string query, DbDocument data) => _documents.TryAdd(query, data);

    public void Update(string query, DbDocument data)
    {
        // The same object already holds any in-place changes, so there is nothing to replace.
        if (_documents.TryGetValue(query, out var cached) && ReferenceEquals(cached, data))
            return;
        _documents[query] = data;
    }

    public void Delete(string query) => _documents.Remove(query);

    public void Destroy() => _documents = new Dictionary<string, DbDocument>(StringComparer.Ordinal);

    public Task<DbDocument?> SelectAsync(string query) => Task.FromResult(Select(query));

    public Task InsertAsync(string query, DbDocument data)
    {
        Insert(query, data);
        return Task.CompletedTask;
    }

    public Task UpdateAsync(string query, DbDocument data)
    {
        Update(query, data);
        return Task.CompletedTask;
    }

    public Task DeleteAsync(string query)
    {
        Delete(query);
        return Task.CompletedTask;
    }
}
