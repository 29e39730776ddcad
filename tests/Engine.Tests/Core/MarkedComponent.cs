/*
 * Serves as a second component that tests can find through IMarker.
 */
using HouseEscape.Engine.Objects;

namespace HouseEscape.Engine.Tests.Core;

public sealed class MarkedComponent : Component, IMarker
{
    public string Id { get; set; } = "";
}
