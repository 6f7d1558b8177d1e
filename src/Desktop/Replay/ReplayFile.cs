/*
 * Turns a recording into bytes and back. On the way out, a caller starts with FileStart, builds
 * payloads with HeaderPayload, WriteFrame and EndPayload, and wraps each one with Block. On the
 * way in, Read walks the blocks in order, checks each and hands its payload to ReadHeader,
 * ReadFrames or ReadEnd, collecting everything into one Replay. Each payload is written and read
 * field by field with nothing to name the fields, so a writer and its reader must change together.
 * The previous step's time and flags carry over from one frame to the next on both sides.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace BattleSandbox.Desktop.Replay;

/// <summary>
/// The recording's file: "BSREPLAY" and a version, then blocks, each a kind byte, a payload length,
/// the payload and a CRC-32 of kind and payload. A header block comes first, then frame blocks (about
/// a second of frames each, written as they fill, so a crash loses at most the last second), then an
/// end block, or a limit block where the recording stopped at its size limit. Reading never throws:
/// damage ends the frames where it starts and is said in <see cref="Replay.Problem"/>.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".bsreplay";
    /// <summary>
    /// Read accepts only this exact number, so a change to a block's or payload's layout needs a
    /// new one; otherwise older recordings would be read with the wrong fields.
    /// </summary>
    public const ushort Version = 1;
    public static readonly byte[] Magic = "BSREPLAY"u8.ToArray();

    public const byte HeaderBlock = (byte)'H';
    public const byte FramesBlock = (byte)'F';
    public const byte EndBlock = (byte)'E';
    public const byte LimitBlock = (byte)'L';

    // Inside a frame block: an event's kind byte, or one of these closing a frame.
    private const byte StepNew = 0x40;   // f32 frame time, u8 flags
    /// <summary>
    /// Shares one byte space with the event kinds (1 to 14), so a new event kind must not take 0x40
    /// or 0x41. A repeated step costs this one byte, where StepNew takes six: the kind, four for
    /// the time and one for the flags.
    /// </summary>
    private const byte StepSame = 0x41;  // the same frame time and flags as the previous step

    public static byte[] FileStart()
    {
        // Ten bytes: eight of magic and two of version. Read starts looking for blocks at that
        // same offset.
        var start = new byte[Magic.Length + 2];
        Magic.CopyTo(start, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(start.AsSpan(Magic.Length), Version);
        return start;
    }

    // A block's check covers its kind byte and its payload, so a damaged block is found rather than played.
    private static uint BlockCheck(ReadOnlySpan<byte> kind, ReadOnlySpan<byte> payload)
    {
        var check = new Crc32();
        check.Append(kind);
        check.Append(payload);
        return check.GetCurrentHashAsUInt32();
    }

    public static byte[] Block(byte kind, ReadOnlySpan<byte> payload)
    {
        // Kind, length, payload, check: nine bytes around the payload. A 3-byte payload gives a
        // 12-byte block, with the payload at 5 and the check at 8.
        var block = new byte[1 + 4 + payload.Length + 4];
        block[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), payload.Length);
        payload.CopyTo(block.AsSpan(5));
        uint crc = BlockCheck(block.AsSpan(0, 1), payload);
        BinaryPrimitives.WriteUInt32LittleEndian(block.AsSpan(5 + payload.Length), crc);
        return block;
    }

    /// <summary>
    /// The order of these writes is the format: ReadHeader takes the same fields in the same order.
    /// The file count and each byte length go ahead of what they measure, so the reader knows where
    /// to stop.
    /// </summary>
    public static byte[] HeaderPayload(ReplayHeader h)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(h.Seed);
            w.Write(h.ScreenWidth);
            w.Write(h.ScreenHeight);
            w.Write(h.StartScene);
            WriteOptional(w, h.StartWorldFile);
            WriteOptional(w, h.Preferences);
            w.Write(h.StartedAt);
            w.Write(h.DataFiles.Count);
            foreach (var f in h.DataFiles)
            {
                w.Write(f.Folder);
                w.Write(f.Name);
                // Only the ticks are kept, not the kind of date; ReadHeader marks the value as UTC
                // again.
                w.Write(f.WrittenUtc.Ticks);
                w.Write(f.Bytes.Length);
                w.Write(f.Bytes);
            }
        }
        return ms.ToArray();
    }

    public static byte[] EndPayload(ReplayEnd end)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            WriteOptional(w, end.LiveWorld);
            WriteOptional(w, end.WorldFile);
        }
        return ms.ToArray();
    }

    /// <summary>Appends one frame (its events, then its step) to a frame block being built.</summary>
    public static void WriteFrame(BinaryWriter w, ReadOnlySpan<ReplayEvent> events, float dt, byte flags, ref float lastDt, ref byte lastFlags, ref bool hasLast)
    {
        foreach (var e in events)
        {
            w.Write((byte)e.Kind);
            switch (e.Kind)
            {
                case ReplayEventKind.TouchBegin or ReplayEventKind.TouchMove or ReplayEventKind.TouchEnd or ReplayEventKind.TouchCancel:
                    w.Write(e.A); w.Write(e.X); w.Write(e.Y); break;
                case ReplayEventKind.Resize:
                    w.Write(e.A); w.Write(e.B); break;
                case ReplayEventKind.Focus or ReplayEventKind.Pause:
                    // Only the low byte is kept, which is enough for the 1 or 0 these events
                    // carry.
                    w.Write((byte)e.A); break;
                case ReplayEventKind.PointerFeed:
                    w.Write(e.X); w.Write(e.Y); w.Write((byte)e.A); break;
                // The kind byte says it all, so nothing follows it.
                case ReplayEventKind.PointerClick:
                    break;
                case ReplayEventKind.PointerScroll:
                    w.Write(e.X); break;
                case ReplayEventKind.Note:
                    w.Write(e.A); w.Write(e.Text ?? ""); break;
                // Key events land here and store only A. A new kind that needs more has to get its
                // own case, and a matching one in ReadFrames, which rejects kinds it does not
                // know.
                default:
                    w.Write(e.A); break;
            }
        }
        // Compares bits, not values, so a replay gets exactly the recorded time: 0 and -0 count as
        // different, and a NaN equals itself. Until hasLast is set there is no step to repeat, so
        // the first one is written in full.
        if (hasLast && BitConverter.SingleToInt32Bits(dt) == BitConverter.SingleToInt32Bits(lastDt) && flags == lastFlags)
            w.Write(StepSame);
        else
        {
            w.Write(StepNew); w.Write(dt); w.Write(flags);
            lastDt = dt; lastFlags = flags; hasLast = true;
        }
    }

    /// <summary>
    /// A non-null problem stops the walk, and what was collected before it is still returned. The
    /// first problem found is the one reported.
    /// </summary>
    public static Replay Read(byte[] data)
    {
        var frames = new List<ReplayFrame>();
        var events = new List<ReplayEvent>();
        ReplayHeader? header = null;
        ReplayEnd? end = null;
        bool limit = false;
        string? problem = null;
        float lastDt = 0f;
        byte lastFlags = 0;

        // The length is tested first, so slicing the magic here and reading the version below stay
        // inside the data.
        if (data.Length < Magic.Length + 2 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            problem = "not a replay recording";
        else if (BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(Magic.Length)) != Version)
            problem = $"a recording of another version ({BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(Magic.Length))})";
        int at = Magic.Length + 2;
        while (problem is null && at < data.Length)
        {
            int blockStart = at;
            // Nine bytes is the smallest block, one with an empty payload.
            if (data.Length - at < 9) { problem = Damage(blockStart, frames.Count, "the last block is cut short"); break; }
            byte kind = data[at];
            int length = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at + 1));
            // Subtracting from what is left, rather than adding to the length, keeps a huge
            // damaged length from overflowing and passing the test.
            if (length < 0 || length > data.Length - at - 9) { problem = Damage(blockStart, frames.Count, "the last block is cut short"); break; }
            var payload = data.AsSpan(at + 5, length);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 5 + length));
            if (crc != BlockCheck(data.AsSpan(at, 1), payload)) { problem = Damage(blockStart, frames.Count, "a block fails its check"); break; }
            // Moves to the next block before this one is parsed; blockStart still holds its offset
            // for the messages.
            at += 9 + length;
            try
            {
                // The guards keep the order: one header first, then frames, then either an end or
                // a limit but not both. A block that fails its guard falls to the default and
                // stops the reading.
                switch (kind)
                {
                    case HeaderBlock when header is null:
                        header = ReadHeader(payload.ToArray());
                        break;
                    case FramesBlock when header is not null && end is null && !limit:
                        ReadFrames(payload.ToArray(), frames, events, ref lastDt, ref lastFlags);
                        break;
                    case EndBlock when header is not null && end is null && !limit:
                        end = ReadEnd(payload.ToArray());
                        break;
                    case LimitBlock when header is not null && end is null:
                        limit = true;
                        break;
                    default:
                        problem = Damage(blockStart, frames.Count, $"a block of kind {kind} out of place");
                        break;
                }
            }
            catch (Exception ex) when (ex is EndOfStreamException or IOException or FormatException or ArgumentException or InvalidDataException)
            {
                problem = Damage(blockStart, frames.Count, "a block does not read");
            }
        }
        // Callers get a usable object even without a header: no frames, a 1 by 1 screen and an
        // empty scene name, which ReplayPlayer refuses to start.
        if (header is null)
            return new Replay { Header = new ReplayHeader(0, 1, 1, "", null, null, ""), Frames = [], Events = [], Problem = problem ?? "the recording has no header" };
        // Set only when nothing else went wrong, so it does not hide damage. The frames that were
        // read can still be played.
        if (problem is null && end is null && !limit)
            problem = $"the recording ends after frame {frames.Count} without its end (the session did not close it)";
        return new Replay { Header = header, Frames = frames, Events = events, End = end, StoppedAtLimit = limit, Problem = problem };
    }

    private static string Damage(int offset, int frames, string what) =>
        $"damaged at byte {offset} ({what}): plays up to frame {frames}";

    private static ReplayHeader ReadHeader(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
        // C# evaluates arguments from left to right, so these reads follow the order HeaderPayload
        // wrote. Reordering the record's parameters would change what is read into each.
        var header = new ReplayHeader(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadString(), ReadOptional(r), ReadOptional(r), r.ReadString());
        var files = new List<ReplayDataFile>();
        int count = r.ReadInt32();
        if (count < 0 || count > 10_000) throw new InvalidDataException("a file count out of range");
        for (int i = 0; i < count; i++)
        {
            string folder = r.ReadString(), name = r.ReadString();
            long ticks = r.ReadInt64();
            int length = r.ReadInt32();
            // No file can be longer than the payload holding it; testing this first keeps a
            // damaged length from asking for a huge array.
            if (length < 0 || length > payload.Length) throw new InvalidDataException("a file length out of range");
            if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new InvalidDataException("a file date out of range");
            files.Add(new ReplayDataFile(folder, name, r.ReadBytes(length), new DateTime(ticks, DateTimeKind.Utc)));
        }
        return header with { DataFiles = files };
    }

    private static ReplayEnd ReadEnd(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
        return new ReplayEnd(ReadOptional(r), ReadOptional(r));
    }

    // A block's frames are taken whole or not at all.
    private static void ReadFrames(byte[] payload, List<ReplayFrame> frames, List<ReplayEvent> events, ref float lastDt, ref byte lastFlags)
    {
        var newFrames = new List<ReplayFrame>();
        var newEvents = new List<ReplayEvent>();
        // Works on copies, so a block that fails halfway leaves the caller's lists and last step
        // untouched.
        float dt = lastDt;
        byte flags = lastFlags;
        int first = events.Count;
        using var r = new BinaryReader(new MemoryStream(payload), Encoding.UTF8);
        while (r.BaseStream.Position < payload.Length)
        {
            byte kind = r.ReadByte();
            switch (kind)
            {
                case StepNew or StepSame:
                    // StepSame leaves dt and flags as the previous step set them, which may have
                    // been in an earlier block.
                    if (kind == StepNew) { dt = r.ReadSingle(); flags = r.ReadByte(); }
                    // Events read since the previous step belong to this one. With 10 events
                    // already in the list and 3 read here, first is 10 and count is 13 - 10 = 3;
                    // first then becomes 13, and a step right after gets a count of 0.
                    int count = events.Count + newEvents.Count - first;
                    newFrames.Add(new ReplayFrame(dt, flags, first, count));
                    first += count;
                    break;
                case (byte)ReplayEventKind.TouchBegin or (byte)ReplayEventKind.TouchMove or (byte)ReplayEventKind.TouchEnd or (byte)ReplayEventKind.TouchCancel:
                    newEvents.Add(new ReplayEvent((ReplayEventKind)kind, r.ReadInt32(), 0, r.ReadSingle(), r.ReadSingle()));
                    break;
                case (byte)ReplayEventKind.KeyPress or (byte)ReplayEventKind.KeyRelease or (byte)ReplayEventKind.KeyTap:
                    newEvents.Add(new ReplayEvent((ReplayEventKind)kind, r.ReadInt32(), 0, 0f, 0f));
                    break;
                case (byte)ReplayEventKind.Resize:
                    newEvents.Add(new ReplayEvent(ReplayEventKind.Resize, r.ReadInt32(), r.ReadInt32(), 0f, 0f));
                    break;
                case (byte)ReplayEventKind.Focus or (byte)ReplayEventKind.Pause:
                    newEvents.Add(new ReplayEvent((ReplayEventKind)kind, r.ReadByte(), 0, 0f, 0f));
                    break;
                case (byte)ReplayEventKind.PointerFeed:
                {
                    // The position is stored before the flags but A comes before X in the
                    // constructor, so it is read into locals first.
                    float x = r.ReadSingle(), y = r.ReadSingle();
                    newEvents.Add(new ReplayEvent(ReplayEventKind.PointerFeed, r.ReadByte(), 0, x, y));
                    break;
                }
                case (byte)ReplayEventKind.PointerClick:
                    newEvents.Add(new ReplayEvent(ReplayEventKind.PointerClick, 0, 0, 0f, 0f));
                    break;
                case (byte)ReplayEventKind.PointerScroll:
                    newEvents.Add(new ReplayEvent(ReplayEventKind.PointerScroll, 0, 0, r.ReadSingle(), 0f));
                    break;
                case (byte)ReplayEventKind.Note:
                {
                    int frame = r.ReadInt32();
                    newEvents.Add(new ReplayEvent(ReplayEventKind.Note, frame, 0, 0f, 0f, r.ReadString()));
                    break;
                }
                default:
                    throw new InvalidDataException($"unknown record {kind}");
            }
        }
        // Events after the block's last step belong to no frame: a writer never leaves them.
        if (first != events.Count + newEvents.Count) throw new InvalidDataException("events after the last step");
        // Event indexes were counted from the current end of the events list, so the new events
        // must be appended there, in the order they were read.
        frames.AddRange(newFrames);
        events.AddRange(newEvents);
        lastDt = dt;
        lastFlags = flags;
    }

    private static void WriteOptional(BinaryWriter w, string? text)
    {
        // The leading flag keeps null apart from empty text: null is the single byte 0, an empty
        // string is 1 then a length of 0.
        w.Write(text is not null);
        if (text is not null) w.Write(text);
    }

    private static string? ReadOptional(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;
}
