/*
 * Holds one frame's outside inputs so that a session can be recorded and played back. When
 * recording, Capture fills a record from the world and Encode writes it as a difference from the
 * frame before; when replaying, Decode rebuilds the record and Apply puts it into the world.
 * Encode and Decode must agree on mask bits, field order and limits, and must be given equal
 * previous frames, or the decoded values come out wrong. The two arrays are reused from frame to
 * frame, and only their first EventCount and AnswerCount entries mean anything.
 */
using System.Numerics;
using HouseEscape.Engine.Input;

namespace HouseEscape.Engine.Journal;

/// <summary>
/// What came into the world from outside for one frame: the clock's step, the frame's real
/// seconds, the input state, the window's size and focus, and the pinned service answers.
/// Written as the fields that differ from the frame before, behind a bit mask.
/// </summary>
internal sealed class FrameRecord
{
    public const int MaxText = 256;
    public const int MaxKeyName = 64;
    /// <summary>
    /// Equals the number of pointer events InputState keeps in a frame, so Capture drops none;
    /// Decode passes it as the limit for the count it reads.
    /// </summary>
    public const int MaxEvents = 32;

    /// <summary>
    /// One bit per field or group, numbered in the order Encode writes them and Decode reads them.
    /// The numbers are part of the encoded form, so changing one misreads data already written.
    /// </summary>
    private const int ClockBit = 1 << 0, DeltaBit = 1 << 1, MoveBit = 1 << 2, NavigateBit = 1 << 3, ScrollBit = 1 << 4,
        LookBit = 1 << 5, PointerBit = 1 << 6, FlagsBit = 1 << 7, PressedBit = 1 << 8, EventsBit = 1 << 9,
        KeyBit = 1 << 10, TextBit = 1 << 11, ScreenBit = 1 << 12, AppBit = 1 << 13, AnswersBit = 1 << 14;

    private readonly PointerEvent[] events = new PointerEvent[MaxEvents];
    private readonly int[] answers = new int[OutsideAnswers.MaxChannels];

    public long ClockTicks;
    public float Delta;
    public Vector2 Move;
    public Vector2 Navigate;
    public float Scroll;
    public Vector2 Look;
    public Vector2 Pointer;
    public int Flags;
    public int Pressed;
    public int EventCount;
    public string? KeyName;
    public string Text = "";
    public int Width;
    public int Height;
    public int AppFlags;
    public int AnswerCount;

    /// <summary>Takes the frame's state from <paramref name="world"/> just before it steps.</summary>
    public void Capture(World world, long clockTicks, float delta)
    {
        var input = world.Input;
        ClockTicks = clockTicks;
        Delta = delta;
        Move = input.Move;
        Navigate = input.Navigate;
        Scroll = input.Scroll;
        Look = input.Look;
        Pointer = input.PointerPosition;
        // Nine switches share one integer: sprinting (1) with the pointer held (2) gives 3. Apply
        // tests the same values, so a new switch needs a free bit, 512 next, in both places.
        Flags = (input.Sprint ? 1 : 0) | (input.PointerHeld ? 2 : 0) | (input.PointerPressed ? 4 : 0) | (input.PointerReleased ? 8 : 0)
            | (input.PointerResynced ? 16 : 0) | (input.BackspacePressed ? 32 : 0) | (input.PointerLockRequested ? 64 : 0)
            | (input.UsingGamepad ? 128 : 0) | (input.UsingKeysAndMouse ? 256 : 0);
        Pressed = input.PressedBits;
        var list = input.PointerEvents;
        EventCount = Math.Min(list.Length, MaxEvents);
        // The span looks into the input state's own array, which later frames overwrite, so the
        // events are copied.
        list[..EventCount].CopyTo(events);
        KeyName = input.LastKeyName;
        Text = input.TypedText;
        Width = world.Screen.Width;
        Height = world.Screen.Height;
        AppFlags = (world.App.IsFocused ? 1 : 0) | (world.App.IsPaused ? 2 : 0);
        var outside = world.State.Get<OutsideAnswers>();
        AnswerCount = outside?.Count ?? 0;
        for (var i = 0; i < AnswerCount; i++)
        {
            answers[i] = outside!.Value(i);
        }
    }

    /// <summary>Puts the recorded state into <paramref name="world"/> in place of the devices and the host.</summary>
    public void Apply(World world)
    {
        var input = world.Input;
        input.Move = Move;
        input.Navigate = Navigate;
        input.Scroll = Scroll;
        input.Look = Look;
        input.PointerPosition = Pointer;
        input.Sprint = (Flags & 1) != 0;
        input.BackspacePressed = (Flags & 32) != 0;
        input.PointerLockRequested = (Flags & 64) != 0;
        input.UsingGamepad = (Flags & 128) != 0;
        input.UsingKeysAndMouse = (Flags & 256) != 0;
        // The pointer states have private setters and are restored together; AddPointerEvent would
        // instead derive them from changes in the held state. Pressed replaces the state of all
        // actions: 17 presses Interact (bit 0) and Confirm (bit 4) and clears the rest.
        input.RestoreRecorded(Pressed, (Flags & 2) != 0, (Flags & 4) != 0, (Flags & 8) != 0, (Flags & 16) != 0, events.AsSpan(0, EventCount));
        input.LastKeyName = KeyName;
        input.TypedText = Text;
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        world.App.SetFocused((AppFlags & 1) != 0);
        world.App.SetPaused((AppFlags & 2) != 0);
        var outside = world.State.Get<OutsideAnswers>();
        if (outside is not null)
        {
            for (var i = 0; i < AnswerCount; i++)
            {
                // Answers are matched by index alone, so channels must have the same order as when
                // they were captured.
                outside.Set(i, answers[i]);
            }
        }
    }

    /// <summary>
    /// Copies array entries rather than references, so the records share no buffers and either can
    /// be refilled alone. Entries beyond the counts in the other record keep their old values.
    /// </summary>
    public void CopyTo(FrameRecord other)
    {
        other.ClockTicks = ClockTicks;
        other.Delta = Delta;
        other.Move = Move;
        other.Navigate = Navigate;
        other.Scroll = Scroll;
        other.Look = Look;
        other.Pointer = Pointer;
        other.Flags = Flags;
        other.Pressed = Pressed;
        other.EventCount = EventCount;
        events.AsSpan(0, EventCount).CopyTo(other.events);
        other.KeyName = KeyName;
        other.Text = Text;
        other.Width = Width;
        other.Height = Height;
        other.AppFlags = AppFlags;
        other.AnswerCount = AnswerCount;
        answers.AsSpan(0, AnswerCount).CopyTo(other.answers);
    }

    /// <summary>Writes the fields that differ from <paramref name="previous"/>.</summary>
    public void Encode(JournalBuffer into, FrameRecord previous)
    {
        var mask = 0;
        mask |= ClockTicks != previous.ClockTicks ? ClockBit : 0;
        // Compared by bits, so that -0 and 0 count as different and a NaN equals itself; replay
        // then gets back the exact float.
        mask |= BitConverter.SingleToInt32Bits(Delta) != BitConverter.SingleToInt32Bits(previous.Delta) ? DeltaBit : 0;
        mask |= Move != previous.Move ? MoveBit : 0;
        mask |= Navigate != previous.Navigate ? NavigateBit : 0;
        mask |= BitConverter.SingleToInt32Bits(Scroll) != BitConverter.SingleToInt32Bits(previous.Scroll) ? ScrollBit : 0;
        mask |= Look != previous.Look ? LookBit : 0;
        mask |= Pointer != previous.Pointer ? PointerBit : 0;
        mask |= Flags != previous.Flags ? FlagsBit : 0;
        mask |= Pressed != previous.Pressed ? PressedBit : 0;
        // Events are not compared, since the same click in two frames is still two clicks. Frames
        // with two events, then none, then none write the counts 2 and 0, then nothing.
        mask |= EventCount != 0 || previous.EventCount != 0 ? EventsBit : 0;
        mask |= !string.Equals(KeyName, previous.KeyName, StringComparison.Ordinal) ? KeyBit : 0;
        mask |= !string.Equals(Text, previous.Text, StringComparison.Ordinal) ? TextBit : 0;
        mask |= Width != previous.Width || Height != previous.Height ? ScreenBit : 0;
        mask |= AppFlags != previous.AppFlags ? AppBit : 0;
        mask |= AnswersDiffer(previous) ? AnswersBit : 0;

        // The mask goes first, since Decode needs it to know what follows. A frame where just the
        // clock and look changed has mask 1 + 32 = 33, followed by the ticks and two floats.
        into.VarUInt((ulong)mask);
        if ((mask & ClockBit) != 0) into.VarInt(ClockTicks);
        if ((mask & DeltaBit) != 0) into.Float(Delta);
        if ((mask & MoveBit) != 0) Vector(into, Move);
        if ((mask & NavigateBit) != 0) Vector(into, Navigate);
        if ((mask & ScrollBit) != 0) into.Float(Scroll);
        if ((mask & LookBit) != 0) Vector(into, Look);
        if ((mask & PointerBit) != 0) Vector(into, Pointer);
        if ((mask & FlagsBit) != 0) into.VarUInt((ulong)Flags);
        if ((mask & PressedBit) != 0) into.VarUInt((uint)Pressed);
        if ((mask & EventsBit) != 0)
        {
            into.VarUInt((ulong)EventCount);
            for (var i = 0; i < EventCount; i++)
            {
                Vector(into, events[i].Position);
                into.Byte(events[i].Down ? (byte)1 : (byte)0);
            }
        }

        if ((mask & KeyBit) != 0)
        {
            // A leading byte tells a null name from an empty one.
            into.Byte(KeyName is null ? (byte)0 : (byte)1);
            if (KeyName is not null)
            {
                into.Text(KeyName, MaxKeyName);
            }
        }

        if ((mask & TextBit) != 0) into.Text(Text, MaxText);
        if ((mask & ScreenBit) != 0)
        {
            into.VarUInt((uint)Width);
            into.VarUInt((uint)Height);
        }

        if ((mask & AppBit) != 0) into.VarUInt((uint)AppFlags);
        if ((mask & AnswersBit) != 0)
        {
            // The whole list is written even when one answer changed, so Decode needs no mask per
            // answer.
            into.VarUInt((ulong)AnswerCount);
            for (var i = 0; i < AnswerCount; i++)
            {
                into.VarInt(answers[i]);
            }
        }
    }

    /// <summary>Reads a frame written against <paramref name="previous"/>: unchanged fields are copied from it.</summary>
    public void Decode(ref JournalCursor from, FrameRecord previous)
    {
        // Starting from a full copy gives each field with a clear bit its previous value.
        previous.CopyTo(this);
        // Events belong to one frame, so the count copied from the previous frame is dropped; only
        // a set events bit fills it again.
        EventCount = 0;
        var mask = (int)from.Count(int.MaxValue);
        if ((mask & ClockBit) != 0) ClockTicks = from.VarInt();
        if ((mask & DeltaBit) != 0) Delta = from.Float();
        if ((mask & MoveBit) != 0) Move = Vector(ref from);
        if ((mask & NavigateBit) != 0) Navigate = Vector(ref from);
        if ((mask & ScrollBit) != 0) Scroll = from.Float();
        if ((mask & LookBit) != 0) Look = Vector(ref from);
        if ((mask & PointerBit) != 0) Pointer = Vector(ref from);
        if ((mask & FlagsBit) != 0) Flags = from.Count(int.MaxValue);
        if ((mask & PressedBit) != 0) Pressed = from.Count(int.MaxValue);
        if ((mask & EventsBit) != 0)
        {
            // MaxEvents is also the length of the events array, so a count within it keeps the
            // loop in bounds.
            EventCount = from.Count(MaxEvents);
            for (var i = 0; i < EventCount; i++)
            {
                var position = Vector(ref from);
                events[i] = new PointerEvent(position, from.Byte() != 0);
            }
        }

        if ((mask & KeyBit) != 0) KeyName = from.Byte() == 0 ? null : from.Text(MaxKeyName);
        if ((mask & TextBit) != 0) Text = from.Text(MaxText);
        if ((mask & ScreenBit) != 0)
        {
            Width = from.Count(1 << 16);
            Height = from.Count(1 << 16);
        }

        if ((mask & AppBit) != 0) AppFlags = from.Count(3);
        if ((mask & AnswersBit) != 0)
        {
            AnswerCount = from.Count(OutsideAnswers.MaxChannels);
            for (var i = 0; i < AnswerCount; i++)
            {
                answers[i] = (int)from.VarInt();
            }
        }
    }

    /// <summary>Names the recorded input fields that differ from <paramref name="other"/> (for tests and tools).</summary>
    public bool SameInputAs(FrameRecord other) =>
        Move == other.Move && Look == other.Look && Pressed == other.Pressed && Flags == other.Flags && Pointer == other.Pointer
        && EventCount == other.EventCount && string.Equals(Text, other.Text, StringComparison.Ordinal);

    private bool AnswersDiffer(FrameRecord previous)
    {
        // Checked first, so that the loop compares only entries in use in both arrays.
        if (AnswerCount != previous.AnswerCount)
        {
            return true;
        }

        for (var i = 0; i < AnswerCount; i++)
        {
            if (answers[i] != previous.answers[i])
            {
                return true;
            }
        }

        return false;
    }

    private static void Vector(JournalBuffer into, Vector2 v)
    {
        into.Float(v.X);
        into.Float(v.Y);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so X is read before Y, as the writing overload puts
    /// them.
    /// </summary>
    private static Vector2 Vector(ref JournalCursor from) => new(from.Float(), from.Float());
}
