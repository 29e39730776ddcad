using System.Numerics;

namespace HouseEscape.Engine.Input;

/// <summary>One press or release of the pointer, where it happened (screen pixels, origin bottom-left).</summary>
public readonly record struct PointerEvent(Vector2 Position, bool Down);
