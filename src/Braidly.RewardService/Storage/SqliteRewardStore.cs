using System.Data.Common;
using Braidly.Shared;
using Microsoft.Data.Sqlite;

namespace Braidly.RewardService.Storage;

/// <summary>
/// The ledger in one SQLite file (write-ahead log). All writes of this process go through one
/// connection, one transaction at a time; each transaction starts with BEGIN IMMEDIATE, so
/// another process on the same file waits for the write lock instead of racing. Readers use
/// their own pooled connections and never block the writer.
/// </summary>
public sealed class SqliteRewardStore : SqlRewardStore
{
    private readonly string _readConnectionString;
    private readonly SqliteConnection _writer;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly Dictionary<string, DbCommand> _writerCommands = new(); // used under the write gate only

    public SqliteRewardStore(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString)
        {
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        string? folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (folder is not null)
            PrivateFiles.CreateFolder(folder);
        CreateOwnerOnlyFiles(builder.DataSource);
        _logPath = builder.DataSource + "-wal";
        _readConnectionString = builder.ToString();
        _writer = new SqliteConnection(builder.ToString());
        _writer.Open();
        using var pragma = _writer.CreateCommand();
        // NORMAL keeps every committed transaction through a crash of the process; a power loss
        // can only drop the newest commits, never break one in half. Writes do not copy the log
        // back into the file themselves (see CheckpointLoop).
        pragma.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 30000; PRAGMA wal_autocheckpoint = 0; "
            + $"PRAGMA journal_size_limit = {LogLimitBytes};";
        pragma.ExecuteNonQuery();
        _checkpoints = Task.Run(CheckpointLoop);
    }

    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(100);

    /// <summary>The size past which a write wakes the checkpoint, which then empties the write-ahead log.</summary>
    public const long LogLimitBytes = 1 << 20;

    /// <summary>
    /// The size past which the write itself empties the log before the next one, should the checkpoint fall behind
    /// (a machine too busy to run it in time).
    /// </summary>
    public const long LogHardLimitBytes = 3 << 20;

    private readonly string _logPath;
    private readonly SemaphoreSlim _checkpointDue = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _checkpoints;

    /// <summary>
    /// Copies the log back into the database file on a connection of its own while writes go on,
    /// then, holding the writer for the few pages written meanwhile, completes the copy so that
    /// the next write starts the log over. No write waits for a long copy. It runs every
    /// <see cref="CheckpointInterval"/>, and at once when a write finds the log past
    /// <see cref="LogLimitBytes"/> (a busy service writes megabytes a tenth of a second). Then the copy
    /// under the writer also waits for readers still in the log (a few milliseconds) and empties the
    /// file, so that neither steady writes nor steady reads let it grow.
    /// </summary>
    private async Task CheckpointLoop()
    {
        try
        {
            while (true)
            {
                await _checkpointDue.WaitAsync(CheckpointInterval, _stop.Token);
                try
                {
                    // A small log is copied beside the writes first; a large one is all copied under the writer, so that
                    // the copy beside them cannot keep the writer's own from emptying the file.
                    if (LogBytes() <= LogLimitBytes)
                        await using (var connection = new SqliteConnection(_readConnectionString))
                        {
                            connection.Open();
                            Checkpoint(connection);
                        }
                    await _writeGate.WaitAsync(_stop.Token);
                    try { Checkpoint(_writer, LogBytes() > LogLimitBytes ? "TRUNCATE" : "PASSIVE"); }
                    finally { _writeGate.Release(); }
                }
                catch (SqliteException)
                {
                    // busy: the next tick tries again
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static void Checkpoint(SqliteConnection connection, string mode = "PASSIVE")
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA wal_checkpoint({mode})";
        command.ExecuteNonQuery();
    }

    /// <summary>A checkpoint that may find the database busy; the next one tries again.</summary>
    private static void TryCheckpoint(SqliteConnection connection, string mode)
    {
        try { Checkpoint(connection, mode); }
        catch (SqliteException) { }
    }

    private long LogBytes() => new FileInfo(_logPath) is { Exists: true } log ? log.Length : 0;

    /// <summary>
    /// The ledger holds password and token digests: the file is the owner's only, and so are its write-ahead log and
    /// shared-memory files (SQLite gives new ones the file's mode; older ones are narrowed here).
    /// </summary>
    private static void CreateOwnerOnlyFiles(string path)
    {
        if (OperatingSystem.IsWindows() || path.Length == 0 || path == ":memory:")
            return;
        if (!File.Exists(path))
            try
            {
                using var _ = PrivateFiles.Open(path, FileMode.CreateNew, FileAccess.Write);
            }
            catch (IOException) when (File.Exists(path))
            {
            }
        foreach (string file in new[] { path, path + "-wal", path + "-shm" })
            PrivateFiles.Restrict(file);
    }

    public static SqliteRewardStore InFolder(string dataDir) =>
        new(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, "rewards.db") }.ToString());

    protected override string LockRowSuffix => "";
    protected override string IdColumnType => "INTEGER PRIMARY KEY";
    protected override string IntegerType => "INTEGER";

    /// <summary>The writer keeps its commands, so each statement is prepared once.</summary>
    protected override DbCommand RentCommand(DbConnection c, string sql)
    {
        if (c != _writer)
            return base.RentCommand(c, sql);
        if (!_writerCommands.TryGetValue(sql, out var command))
            _writerCommands[sql] = command = base.RentCommand(c, sql);
        return command;
    }

    protected override ValueTask ReturnCommand(DbCommand command) =>
        command.Connection == _writer ? ValueTask.CompletedTask : base.ReturnCommand(command);

    protected override async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = new SqliteConnection(_readConnectionString);
        connection.Open();
        return await work(connection);
    }

    protected override async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        await _writeGate.WaitAsync();
        try
        {
            using var transaction = _writer.BeginTransaction(deferred: false);
            T result = await work(_writer, transaction);
            transaction.Commit();
            long log = LogBytes();
            if (log > LogHardLimitBytes)
                TryCheckpoint(_writer, "TRUNCATE");
            else if (log > LogLimitBytes && _checkpointDue.CurrentCount == 0)
                _checkpointDue.Release(); // under the write gate: no other writer releases it meanwhile
            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _checkpoints;
        await _writeGate.WaitAsync();
        Checkpoint(_writer);
        foreach (var command in _writerCommands.Values)
            command.Dispose();
        _writer.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
