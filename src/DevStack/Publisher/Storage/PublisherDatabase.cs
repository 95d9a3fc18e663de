using DevStack.Publisher.Compliance;
using Microsoft.Data.Sqlite;

namespace DevStack.Publisher.Storage;

/// <summary>The service's SQLite file: opens connections; on start brings the schema to the current version.</summary>
internal sealed class PublisherDatabase
{
    private readonly string _connectionString;

    /// <summary>Opens or creates the file; throws <see cref="InvalidDataException"/> when it cannot be used (<see cref="PublisherSchema"/>).</summary>
    public PublisherDatabase(string path, IdentityDigest digests)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
        try
        {
            using var connection = Open();
            PublisherSchema.Prepare(connection, path, digests);
        }
        catch
        {
            Release();
            throw;
        }
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    /// <summary>Lets go of pooled connections so the file can be moved or deleted once the service stops.</summary>
    public void Release()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return command;
    }

    public static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }
}
