/*
 * Lets a test look a component up by interface instead of by class.
 */
namespace HouseEscape.Engine.Tests.Core;

public interface IMarker
{
    string Id { get; }
}
