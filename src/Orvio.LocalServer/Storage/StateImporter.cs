/*
 * Turns a JSON state file into database rows inside one unit of work. Import has Read parse and
 * check the file first, then walks the users and after them the shared features, adding rows to
 * the unit's context and committing at the end. For a user not yet stored, the feature documents
 * are kept as raw JSON, and ImportOnceOnly also unpacks the lists in some of them into keyed rows.
 * Its checks for repeats look only within the import, so it must run only for users that Import
 * has just added.
 */
using System.Text.Json;
using Orvio.LocalServer.Protocol;
using Orvio.LocalServer.State;

namespace Orvio.LocalServer.Storage;

/// <summary>
/// Brings the state file of the earlier server into the database, in one transaction: the
/// accounts, each feature's state, the shared state, and the once-only lists that now have
/// tables of their own (ad transaction ids, catch runs, recorded runs, opened bags). Rows that
/// are already there are kept, so an import cut short before the file was renamed can run again.
/// </summary>
internal static class StateImporter
{
    /// <exception cref="InvalidDataException">The file cannot be read as a state file.</exception>
    public static void Import(ServerDatabase database, string path, TimeProvider time)
    {
        // Read comes before the unit of work begins, so a file it rejects opens no transaction.
        var document = Read(path);
        // One timestamp serves the whole import: it stands in for the accept, credit, record and
        // draw times, which are not read from the file.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        using var uow = UnitOfWork.Begin(database);
        var db = uow.Db;
        foreach (var user in document.Users)
        {
            // A stored user is skipped whole, features and once-only lists included, so newer
            // server state is not overwritten and the inserts below need no lookup of their own.
            if (db.Users.Find(user.Id) is not null)
            {
                continue;
            }

            var row = new UserRow
            {
                CreateTimeMs = user.CreateTime.ToUnixTimeMilliseconds(),
                UpdateTimeMs = user.UpdateTime.ToUnixTimeMilliseconds(),
                LastActiveMs = user.LastActiveTime.ToUnixTimeMilliseconds(),
            };
            user.CopyAllTo(row);
            db.Users.Add(row);
            foreach (var (feature, json) in user.Features)
            {
                db.UserFeatures.Add(new UserFeatureRow { UserId = user.Id, Feature = feature, Json = json.GetRawText(), Version = 1 });
                ImportOnceOnly(db, user.Id, feature, json, now);
            }
        }

        foreach (var (feature, json) in document.Shared)
        {
            // The accepted ids become rows only; no shared document is stored for this feature.
            // Shared data has no skip like the one for users, so each id is looked up by itself.
            if (feature == nameof(AdTransactions))
            {
                foreach (var id in Strings(json, "accepted").Distinct(StringComparer.Ordinal))
                {
                    if (db.AdTransactions.Find(id) is null)
                    {
                        db.AdTransactions.Add(new AdTransactionRow { TransId = id, AcceptedMs = now });
                    }
                }
            }
            else if (db.SharedFeatures.Find(feature) is null)
            {
                db.SharedFeatures.Add(new SharedFeatureRow { Feature = feature, Json = json.GetRawText(), Version = 1 });
            }
        }

        uow.Commit();
    }

    private static StateDocument Read(string path)
    {
        StateDocument? document;
        try
        {
            document = JsonSerializer.Deserialize<StateDocument>(File.ReadAllText(path), Envelope.JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"State file '{path}' is not valid: {e.Message}", e);
        }

        // A file holding just the JSON literal null deserializes to null and counts as an empty
        // state.
        document ??= new StateDocument();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var user in document.Users)
        {
            // Ids need at least 10 characters: 9 is refused, 10 passes. Comparison is ordinal, so
            // ids differing only in case are distinct. One bad user refuses the whole file.
            if (user is null || user.Id.Length <= 9 || !ids.Add(user.Id))
            {
                throw new InvalidDataException($"State file '{path}' holds a missing, short or repeated user id.");
            }
        }

        return document;
    }

    // The earlier server kept these lists inside the feature documents, trimmed to the newest few.
    private static void ImportOnceOnly(OrvioDbContext db, string userId, string feature, JsonElement json, long now)
    {
        switch (feature)
        {
            case nameof(CatchState) when json.TryGetProperty("runs", out var runs) && runs.ValueKind == JsonValueKind.Array:
                foreach (var run in runs.EnumerateArray())
                {
                    var id = run.TryGetProperty("id", out var i) ? i.GetString() : null;
                    // Local holds the rows tracked by this context, so a run id repeated in the
                    // list keeps its first entry instead of adding the same key twice.
                    if (string.IsNullOrEmpty(id) || db.CatchRuns.Local.Any(r => r.UserId == userId && r.RunId == id))
                    {
                        continue;
                    }

                    var last = run.TryGetProperty("lastMinute", out var l) ? l.GetInt32() : 0;
                    // The start is reckoned back from now: a lastMinute of 25 gives now minus
                    // 1,500,000 ms. The long factor keeps the product from overflowing int.
                    db.CatchRuns.Add(new CatchRunRow
                    {
                        UserId = userId,
                        RunId = id,
                        ContinueDuration = run.TryGetProperty("continueDuration", out var d) ? d.GetInt32() : last,
                        StartMs = now - (last * 60_000L),
                        LastMinute = last,
                    });
                    // A lastMinute of 3 stores minutes 1, 2 and 3, so crediting one of them again
                    // meets a taken key; 0 stores none.
                    for (var minute = 1; minute <= last; minute++)
                    {
                        db.CatchMinutes.Add(new CatchMinuteRow { UserId = userId, RunId = id, Minute = minute, CreditedMs = now });
                    }
                }

                break;
            case nameof(FocusRecordState):
                foreach (var id in Strings(json, "recordedRuns").Distinct(StringComparer.Ordinal))
                {
                    db.FocusRecords.Add(new FocusRecordRow { UserId = userId, RunId = id, RecordedMs = now });

                    // An old record's big bag cannot be told apart from a drawn one: it counts as drawn.
                    db.BagDraws.Add(new BagDrawRow { UserId = userId, Kind = FocusBags.Rare, PhaseKey = id, DrawnMs = now });
                }

                break;
            case nameof(ClearingState):
                foreach (var phase in Strings(json, "openedPhases").Distinct(StringComparer.Ordinal))
                {
                    // The phase text is copied unchanged, so it matches a later draw only if that
                    // draw builds its key in the same form.
                    db.BagDraws.Add(new BagDrawRow { UserId = userId, Kind = FocusBags.Normal, PhaseKey = phase, DrawnMs = now });
                }

                break;
        }
    }

    /// <summary>
    /// Reads leniently: a missing or non-array property yields nothing, and non-string items are
    /// dropped, so ["a", 5, null, "b"] gives a and b. The object check comes first because
    /// TryGetProperty throws on other kinds.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Object && json.TryGetProperty(name, out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!)
            : [];
}
