/*
 * Declares the document operations as tasks, with null allowed as a select result.
 */
namespace Render.Database;

public interface IDatabaseAsync
{
    Task<DbDocument?> SelectAsync(string query);

    Task InsertAsync(string query, DbDocument data);

    Task UpdateAsync(string query, DbDocument data);

    Task DeleteAsync(string query);
}
