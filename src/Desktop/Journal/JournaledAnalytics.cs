/*
 * Wraps a live analytics service so that the dependency check's outcome passes through
 * OutsideAnswers as text and is parsed back into a status, while the app and events go straight to
 * the live service.
 */
using System.Globalization;
using HouseEscape.Engine.Journal;
using HouseEscape.Game.Ads;

namespace HouseEscape.Desktop.Journal;

/// <summary>Analytics as the journal keeps it: the dependency check's answer is an outside answer; events go out as they are.</summary>
internal sealed class JournaledAnalytics(IAnalytics live, OutsideAnswers answers) : IAnalytics
{
    public AnalyticsApp DefaultApp => live.DefaultApp;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        // A status numbered 3 travels as "ok:3"; text after "ok:" that is no integer ends the task
        // with UnavailableOther.
        var done = new TaskCompletionSource<DependencyStatus>();
        answers.Later(
            "analytics.check",
            answer =>
            {
                // Start returns an untyped Task, so the typed one is kept here. Of reads it for a
                // successful end alone, when it is set and Result cannot block.
                Task<DependencyStatus>? check = null;
                AnswerText.Start(() => check = live.CheckAndFixDependenciesAsync()).ContinueWith(
                    t => answer(AnswerText.Of(t, () => ((int)check!.Result).ToString(CultureInfo.InvariantCulture))),
                    TaskScheduler.Default);
            },
            answer => AnswerText.Complete(done, answer, static r =>
                int.TryParse(r, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? (DependencyStatus)s : DependencyStatus.UnavailableOther));
        return done.Task;
    }

    public void LogEvent(string name) => live.LogEvent(name);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => live.LogEvent(name, parameters);
}
