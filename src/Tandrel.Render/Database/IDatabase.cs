namespace Render.Database;

/// <summary>A store of named documents; <c>query</c> is the document name.</summary>
public interface IDatabase
{
    DbDocument? Select(string query);

    void Insert(string query, DbDocument data);

    void Update(string query, DbDocument data);

    void Delete(string query);

    void Destroy();
}
