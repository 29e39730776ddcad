using HouseEscape.Engine.Logging;

namespace HouseEscape.Engine.Objects;

/// <summary>
/// Logs an exception thrown by game code at error level, with the object and the type it came
/// from, so the frame can go on without it.
/// </summary>
public sealed class ErrorReporter
{
    private readonly Log log;

    public ErrorReporter(Log log)
    {
        this.log = log;
    }

    public void Report(Component component, string where, Exception e) =>
        Report(component.GetType(), component.Attached ? component.SceneObject.Name : null, where, e);

    public void Report(Type source, string? objectName, string where, Exception e) =>
        log.Error($"{e.GetType().Name} in {source.Name} ({where}) on '{objectName ?? "?"}': {e.Message}\n{e.StackTrace}");
}
