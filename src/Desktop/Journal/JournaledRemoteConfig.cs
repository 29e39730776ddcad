/*
 * Turns what a live configuration service reports into text for OutsideAnswers, and builds what
 * callers see from the text that comes back. The two properties pass Ask a callback that encodes
 * the live value, then decode its return. The two operations pass Later one callback that starts
 * the live call and one that ends the caller's task through AnswerText. Encoding and decoding here
 * are a pair and must change together.
 */
using System.Globalization;
using System.Text;
using HouseEscape.Engine.Journal;
using HouseEscape.Game.Ads;

namespace HouseEscape.Desktop.Journal;

/// <summary>Remote configuration as the journal keeps it: fetches, activations, the record and the values, each an outside answer.</summary>
internal sealed class JournaledRemoteConfig(IRemoteConfig live, OutsideAnswers answers) : IRemoteConfig
{
    /// <summary>
    /// Field separates the parts of a record and Entry ends a key and value pair, so a=1 and b=2
    /// become "ok:", a, Field, 1, Entry, b, Field, 2, Entry.
    /// </summary>
    private const char Field = '\u001f';
    private const char Entry = '\u001e';

    public RemoteConfigInfo Info
    {
        get
        {
            var text = answers.Ask("remote-config.info", () =>
            {
                var i = live.Info;
                return string.Join(Field, (int)i.LastFetchStatus, (int)i.LastFetchFailureReason, i.ThrottledEndTime.Ticks, i.FetchTime.Ticks);
            });
            var parts = text.Split(Field);
            // Text without exactly four parts gives a pending, never-fetched record instead of an
            // exception.
            if (parts.Length != 4)
            {
                return new RemoteConfigInfo(LastFetchStatus.Pending, FetchFailureReason.Invalid, DateTime.MinValue, DateTime.MinValue);
            }

            return new RemoteConfigInfo((LastFetchStatus)Number(parts[0]), (FetchFailureReason)Number(parts[1]), Time(parts[2]), Time(parts[3]));
        }
    }

    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues
    {
        get
        {
            var text = answers.Ask("remote-config.values", () =>
            {
                // A failure must become text too, so that it can be raised again below from the
                // answer; its message survives, its type does not.
                try
                {
                    var all = new StringBuilder("ok:");
                    foreach (var (key, value) in live.AllValues)
                    {
                        all.Append(key).Append(Field).Append(value.StringValue).Append(Entry);
                    }

                    return all.ToString();
                }
                catch (Exception e)
                {
                    return "faulted:" + e.Message;
                }
            });
            if (!text.StartsWith("ok:", StringComparison.Ordinal))
            {
                throw new InvalidOperationException(text.StartsWith("faulted:", StringComparison.Ordinal) ? text[8..] : "The journal holds no remote values here.");
            }

            var values = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
            foreach (var entry in text[3..].Split(Entry, StringSplitOptions.RemoveEmptyEntries))
            {
                var at = entry.IndexOf(Field, StringComparison.Ordinal);
                // Skips an entry with no separator (-1) or an empty key (0). The split is at the
                // first Field, so a later one stays in the value.
                if (at > 0)
                {
                    values[entry[..at]] = new RemoteConfigValue(entry[(at + 1)..]);
                }
            }

            return values;
        }
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        // The bool is a placeholder: callers get a plain Task, and success stores true whatever
        // follows "ok:".
        var done = new TaskCompletionSource<bool>();
        answers.Later(
            "remote-config.fetch",
            answer => AnswerText.Start(() => live.FetchAsync(cacheExpiration)).ContinueWith(t => answer(AnswerText.Of(t)), TaskScheduler.Default),
            answer => AnswerText.Complete(done, answer, static _ => true));
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        answers.Later(
            "remote-config.activate",
            answer =>
            {
                // Captured because Start hands back an untyped Task; the result is read once that
                // task has succeeded, and travels as "1" or "0".
                Task<bool>? activation = null;
                AnswerText.Start(() => activation = live.ActivateAsync()).ContinueWith(
                    t => answer(AnswerText.Of(t, () => activation!.Result ? "1" : "0")),
                    TaskScheduler.Default);
            },
            answer => AnswerText.Complete(done, answer, static r => r == "1"));
        return done.Task;
    }

    private static int Number(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>
    /// The range is checked first because the DateTime constructor throws on ticks outside it;
    /// unreadable or out-of-range text gives MinValue.
    /// </summary>
    private static DateTime Time(string s) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= DateTime.MinValue.Ticks && t <= DateTime.MaxValue.Ticks
            ? new DateTime(t, DateTimeKind.Utc)
            : DateTime.MinValue;
}
