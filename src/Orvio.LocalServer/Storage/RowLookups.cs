using System.Runtime.CompilerServices;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// Lookups by primary key for the rows nearly every request reads (the user, a catch run, a focus
/// record, a bag draw), as <c>Find</c> does them: a row the context tracks already is answered
/// from it, any other comes from the database and is tracked. <c>Find</c> builds and translates
/// a fresh query each time, which was a good part of SQLite's one writer's turn; these are
/// compiled once per model, so SQLite and PostgreSQL contexts in one process keep their own.
/// </summary>
public static class RowLookups
{
    private static readonly ConditionalWeakTable<IModel, Compiled> _byModel = [];

    public static UserRow? FindUser(this OrvioDbContext db, string id)
    {
        ArgumentNullException.ThrowIfNull(db);
        return Tracked(db, () => db.Users.Local.FindEntry(id)?.Entity) ?? For(db).User(db, id);
    }

    public static CatchRunRow? FindCatchRun(this OrvioDbContext db, string userId, string runId)
    {
        ArgumentNullException.ThrowIfNull(db);
        return Tracked(db, () => db.CatchRuns.Local.FindEntryUntyped([userId, runId])?.Entity) ?? For(db).CatchRun(db, userId, runId);
    }

    public static FocusRecordRow? FindFocusRecord(this OrvioDbContext db, string userId, string runId)
    {
        ArgumentNullException.ThrowIfNull(db);
        return Tracked(db, () => db.FocusRecords.Local.FindEntryUntyped([userId, runId])?.Entity) ?? For(db).FocusRecord(db, userId, runId);
    }

    public static BagDrawRow? FindBagDraw(this OrvioDbContext db, string userId, string kind, string phaseKey)
    {
        ArgumentNullException.ThrowIfNull(db);
        return Tracked(db, () => db.BagDraws.Local.FindEntryUntyped([userId, kind, phaseKey])?.Entity) ?? For(db).BagDraw(db, userId, kind, phaseKey);
    }

    /// <summary>Whether a user has this id (registration draws ids until one is free).</summary>
    public static bool IdTaken(this OrvioDbContext db, string id)
    {
        ArgumentNullException.ThrowIfNull(db);
        return For(db).IdTaken(db, id);
    }

    /// <summary>Whether a user holds this share code (registration draws codes until one is free).</summary>
    public static bool CodeTaken(this OrvioDbContext db, string code)
    {
        ArgumentNullException.ThrowIfNull(db);
        return For(db).CodeTaken(db, code);
    }

    /// <summary>A user's sessions beyond the newest <paramref name="keep"/>, oldest last.</summary>
    public static List<SessionRow> SessionsBeyond(this OrvioDbContext db, string userId, int keep)
    {
        ArgumentNullException.ThrowIfNull(db);
        return [.. For(db).SessionsBeyond(db, userId, keep)];
    }

    /// <summary>
    /// The row already stored under <paramref name="row"/>'s key, for the row types looked up
    /// here; false when its type has no compiled lookup (the caller then uses <c>Find</c>).
    /// </summary>
    internal static bool TryFindStored<TRow>(OrvioDbContext db, TRow row, out object? stored)
        where TRow : class
    {
        stored = row switch
        {
            FocusRecordRow r => db.FindFocusRecord(r.UserId, r.RunId),
            CatchRunRow r => db.FindCatchRun(r.UserId, r.RunId),
            BagDrawRow r => db.FindBagDraw(r.UserId, r.Kind, r.PhaseKey),
            _ => null,
        };
        return row is FocusRecordRow or CatchRunRow or BagDrawRow;
    }

    // A row the context tracks already, found by its key in the tracker's own index. Reaching the
    // tracker through Local would compare every tracked row with its snapshot first; a key never
    // changes, so that is not needed to find one by it.
    private static TRow? Tracked<TRow>(OrvioDbContext db, Func<TRow?> find)
        where TRow : class
    {
        var tracker = db.ChangeTracker;
        var detect = tracker.AutoDetectChangesEnabled;
        tracker.AutoDetectChangesEnabled = false;
        try
        {
            return find();
        }
        finally
        {
            tracker.AutoDetectChangesEnabled = detect;
        }
    }

    private static Compiled For(OrvioDbContext db) => _byModel.GetValue(db.Model, _ => new Compiled());

    private sealed class Compiled
    {
        public readonly Func<OrvioDbContext, string, UserRow?> User = EF.CompileQuery((OrvioDbContext db, string id) =>
            db.Users.FirstOrDefault(u => u.Id == id));

        public readonly Func<OrvioDbContext, string, string, CatchRunRow?> CatchRun = EF.CompileQuery((OrvioDbContext db, string userId, string runId) =>
            db.CatchRuns.FirstOrDefault(r => r.UserId == userId && r.RunId == runId));

        public readonly Func<OrvioDbContext, string, string, FocusRecordRow?> FocusRecord = EF.CompileQuery((OrvioDbContext db, string userId, string runId) =>
            db.FocusRecords.FirstOrDefault(r => r.UserId == userId && r.RunId == runId));

        public readonly Func<OrvioDbContext, string, string, string, BagDrawRow?> BagDraw = EF.CompileQuery((OrvioDbContext db, string userId, string kind, string phaseKey) =>
            db.BagDraws.FirstOrDefault(d => d.UserId == userId && d.Kind == kind && d.PhaseKey == phaseKey));

        public readonly Func<OrvioDbContext, string, bool> IdTaken = EF.CompileQuery((OrvioDbContext db, string id) =>
            db.Users.Any(u => u.Id == id));

        public readonly Func<OrvioDbContext, string, bool> CodeTaken = EF.CompileQuery((OrvioDbContext db, string code) =>
            db.Users.Any(u => u.Code == code));

        public readonly Func<OrvioDbContext, string, int, IEnumerable<SessionRow>> SessionsBeyond = EF.CompileQuery((OrvioDbContext db, string userId, int keep) =>
            db.Sessions.Where(s => s.UserId == userId).OrderByDescending(s => s.CreateTimeMs).Skip(keep));
    }
}
