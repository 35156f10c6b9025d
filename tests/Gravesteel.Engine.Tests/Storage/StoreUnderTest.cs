using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Storage;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>One store of the named kind ("memory" or "sqlite", the latter in its own temp folder) with a captured log.</summary>
internal sealed class StoreUnderTest : IDisposable
{
    private readonly TemporaryFolder folder = new();

    public StoreUnderTest(string kind)
    {
        Kind = kind;
        Log = new Log(Capture);
        Store = Open();
    }

    public string Kind { get; }

    public CaptureLogSink Capture { get; } = new();

    public Log Log { get; }

    public IPreferenceStore Store { get; private set; }

    public string StoreFile => folder.StoreFile;

    /// <summary>Closes and opens the store again: the file store must then give back what was written.</summary>
    public void Reopen()
    {
        if (Store is IDisposable disposable)
        {
            disposable.Dispose();
            Store = Open();
        }
    }

    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        folder.Dispose();
    }

    private IPreferenceStore Open() => Kind switch
    {
        "memory" => new MemoryPreferenceStore(Log),
        "sqlite" => new SqlitePreferenceStore(folder.StoreFile, Log),
        _ => throw new ArgumentOutOfRangeException(nameof(Kind), Kind, "unknown store kind"),
    };
}
