namespace Eggbloom.Platform;

/// <summary>
/// The engine's word on saving: the problem the preferences store reports (null while saving
/// works), for the small notice <see cref="SaveNoticeToast"/> shows the grown-up. The store reports
/// from its writer thread; the game reads on the main thread.
/// </summary>
public sealed class SaveNotice
{
    private readonly Lock _gate = new();
    private SaveProblem? _problem;
    private int _changes;

    /// <summary>The current problem; null while every save works.</summary>
    public SaveProblem? Problem
    {
        get
        {
            lock (_gate)
            {
                return _problem;
            }
        }
    }

    /// <summary>Goes up by one at every change of <see cref="Problem"/>.</summary>
    public int Changes
    {
        get
        {
            lock (_gate)
            {
                return _changes;
            }
        }
    }

    /// <summary>
    /// Registers the notice as the engine's <see cref="SaveNotice"/> service, follows the store's
    /// problems and adds the toast that shows them. A store that reports nothing (in memory) needs none.
    /// </summary>
    public static SaveNotice Install(Engine engine, IPreferences store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(store);
        var notice = new SaveNotice();
        engine.SetService(notice);
        if (store is SqlitePreferences sqlite)
        {
            sqlite.SaveProblemChanged += notice.Report;
            notice.Report(sqlite.Problem);
        }

        SaveNoticeToast.Add(engine, notice);
        return notice;
    }

    /// <summary>Sets the current problem (null: saving works again); safe from any thread.</summary>
    public void Report(SaveProblem? problem)
    {
        lock (_gate)
        {
            if (_problem == problem)
            {
                return;
            }

            _problem = problem;
            _changes++;
        }
    }
}
