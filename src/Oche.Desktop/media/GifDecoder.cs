/*
 * Turns the bytes of an animated GIF into RGBA pictures on one shared canvas. The constructor
 * checks the header and Index walks the blocks once, noting where each picture lies, so no pixels
 * are unpacked until Decode is called. Decode goes forward from the frame now on the canvas:
 * Dispose clears up after that frame, then Draw has Lzw unpack the next one's palette indices and
 * paints them as colours. Canvas, saved copy and frame counter belong together, as each frame is
 * painted over what the last one left.
 */
namespace Oche.Desktop.Media;

/// <summary>
/// Decodes an animated GIF one frame at a time into a single RGBA picture: the file stays in memory
/// as it is (a few hundred kilobytes), not as every frame unpacked. Frames are composed in order, as
/// their disposal methods say; asking for an earlier frame starts again from the first.
/// </summary>
public sealed class GifDecoder
{
    private readonly byte[] data;
    private readonly byte[]? globalPalette;
    private readonly List<FrameInfo> frames = [];
    private readonly byte[] canvas;
    /// <summary>
    /// The canvas as it was before a frame with disposal 3 was drawn; allocated for the first such
    /// frame and then reused. savedHeld tells whether its content belongs to the present run from
    /// frame 0.
    /// </summary>
    private byte[]? saved;
    private bool savedHeld;
    /// <summary>
    /// Index of the frame on the canvas; -1 makes Decode start from a cleared canvas.
    /// </summary>
    private int decoded = -1;

    // kept between frames: a picture's palette indices and the LZW code tables (a picture of a full-
    // screen clip's size would otherwise be a new large object for every frame shown)
    private byte[] indices = [];
    /// <summary>
    /// The LZW string table, indexed by code: a string is the string of its prefix code plus one
    /// suffix byte. First byte and length are stored too, so neither needs a walk along the chain.
    /// Codes have at most 12 bits, hence 4096 entries.
    /// </summary>
    private readonly short[] prefix = new short[4096];
    private readonly byte[] suffix = new byte[4096];
    private readonly byte[] first = new byte[4096];
    private readonly short[] lengths = new short[4096];

    /// <summary>
    /// Offset points at the picture's 0x2C byte. Transparent is a palette index, or -1, which no
    /// index byte can equal.
    /// </summary>
    private readonly record struct FrameInfo(int Offset, int Disposal, int Transparent, int Left, int Top, int Width, int Height);

    public GifDecoder(byte[] data)
    {
        this.data = data;
        if (data.Length < 13 || data[0] != 'G' || data[1] != 'I' || data[2] != 'F')
            throw new InvalidDataException("not a GIF file");
        Width = data[6] | data[7] << 8;
        Height = data[8] | data[9] << 8;
        // Both sides can be 65535, whose product overflows an int, hence the long. The limit also
        // keeps the canvas within 64,000,000 bytes.
        if (Width <= 0 || Height <= 0 || (long)Width * Height > 16_000_000)
            throw new InvalidDataException("a GIF of " + Width + " x " + Height);
        // byte 11, the background colour's index, is not read: a frame disposed to the background leaves its area clear
        var flags = data[10];
        var at = 13;
        if ((flags & 0x80) != 0)
        {
            // The low three bits give the palette's size: 7 means 3 << 8 = 768 bytes, which is 256
            // colours of three bytes.
            var size = 3 << ((flags & 7) + 1);
            globalPalette = Slice(at, size);
            at += size;
        }
        Index(at);
        if (frames.Count == 0)
            throw new InvalidDataException("a GIF without pictures");
        canvas = new byte[Width * Height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public int FrameCount => frames.Count;

    /// <summary>The RGBA picture of the frame last decoded.</summary>
    public ReadOnlySpan<byte> Pixels => canvas;

    private byte[] Slice(int at, int length)
    {
        if (at + length > data.Length)
            throw new InvalidDataException("a GIF cut short");
        return data[at..(at + length)];
    }

    private byte At(int at) => at < data.Length ? data[at] : throw new InvalidDataException("a GIF cut short");

    /// <summary>Finds where each frame's picture starts and how it is to be composed, without decoding it.</summary>
    private void Index(int at)
    {
        // Both values come from a control block ahead of a picture and hold for that picture only,
        // so they are reset after each one.
        var disposal = 0;
        var transparent = -1;
        while (at < data.Length)
        {
            switch (data[at])
            {
                case 0x3B:
                    return;
                case 0x21:
                    if (At(at + 1) == 0xF9 && At(at + 2) >= 4)
                    {
                        var packed = At(at + 3);
                        disposal = (packed >> 2) & 7;
                        transparent = (packed & 1) != 0 ? At(at + 6) : -1;
                    }
                    // at + 2 is the length byte of the extension's first block, so extensions of
                    // other kinds are passed over the same way.
                    at = SkipBlocks(at + 2);
                    break;
                case 0x2C:
                    var left = At(at + 1) | At(at + 2) << 8;
                    var top = At(at + 3) | At(at + 4) << 8;
                    var width = At(at + 5) | At(at + 6) << 8;
                    var height = At(at + 7) | At(at + 8) << 8;
                    frames.Add(new FrameInfo(at, disposal, transparent, left, top, width, height));
                    var flags = At(at + 9);
                    var next = at + 10 + ((flags & 0x80) != 0 ? 3 << ((flags & 7) + 1) : 0);
                    // next is the code size byte, after the ten descriptor bytes and the picture's
                    // own palette if it has one; the data blocks start one byte later.
                    at = SkipBlocks(next + 1);
                    disposal = 0;
                    transparent = -1;
                    break;
                default:
                    // trailing bytes that are no block end the file
                    return;
            }
        }
    }

    /// <summary>
    /// Steps over length-prefixed blocks and the zero length that closes them: lengths 255, 20 and
    /// 0 move on by 256 + 21 + 1 = 278 bytes. Data that ends before the zero makes At throw.
    /// </summary>
    private int SkipBlocks(int at)
    {
        while (true)
        {
            var length = At(at);
            at += 1 + length;
            if (length == 0)
                return at;
        }
    }

    /// <summary>Makes <see cref="Pixels"/> the given frame.</summary>
    public void Decode(int frame)
    {
        frame = Math.Clamp(frame, 0, frames.Count - 1);
        if (frame == decoded)
            return;
        // Frames cannot be undone one by one. Going from frame 4 to 2 clears the canvas and draws
        // 0, 1 and 2; going from 4 to 6 draws just 5 and 6.
        if (frame < decoded)
            decoded = -1;
        if (decoded < 0)
        {
            Array.Clear(canvas);
            savedHeld = false;
        }
        while (decoded < frame)
        {
            // A frame's disposal waits until its successor is drawn, so that Pixels holds the
            // frame whole in the meantime.
            if (decoded >= 0)
                Dispose(frames[decoded]);
            decoded++;
            var info = frames[decoded];
            // The copy must be taken before Draw, as it is what Dispose puts back afterwards.
            if (info.Disposal == 3)
            {
                saved ??= new byte[canvas.Length];
                canvas.CopyTo(saved, 0);
                savedHeld = true;
            }
            Draw(info);
        }
    }

    private void Dispose(FrameInfo info)
    {
        if (info.Disposal == 2)
        {
            // The frame's area may reach past the canvas, so the loops are cut to its edges.
            // Cleared pixels also get alpha 0.
            for (var y = Math.Max(0, info.Top); y < Math.Min(Height, info.Top + info.Height); y++)
                for (var x = Math.Max(0, info.Left); x < Math.Min(Width, info.Left + info.Width); x++)
                    canvas.AsSpan((y * Width + x) * 4, 4).Clear();
        }
        else if (info.Disposal == 3 && savedHeld)
        {
            saved!.CopyTo(canvas, 0);
        }
    }

    private void Draw(FrameInfo info)
    {
        var at = info.Offset;
        var flags = At(at + 9);
        var palette = globalPalette;
        at += 10;
        if ((flags & 0x80) != 0)
        {
            var size = 3 << ((flags & 7) + 1);
            palette = Slice(at, size);
            at += size;
        }
        // With neither a local nor a global palette, the picture is painted in opaque black.
        palette ??= new byte[768];
        var interlaced = (flags & 0x40) != 0;
        var pixels = info.Width * info.Height;
        if (indices.Length < pixels)
            indices = new byte[pixels];
        // Data that ends early gives fewer indices than pixels, and the remaining pixels keep what
        // the canvas held. An empty picture gives 0, so the divisions by its width below are not
        // reached.
        var count = Lzw(at, indices.AsSpan(0, pixels));
        var colors = palette.Length / 3;
        for (var i = 0; i < count; i++)
        {
            var row = interlaced ? InterlacedRow(i / info.Width, info.Height) : i / info.Width;
            var x = info.Left + i % info.Width;
            var y = info.Top + row;
            var index = indices[i];
            // Skipped pixels let the earlier frames show through; this covers transparent ones,
            // those outside the canvas and indices beyond the palette.
            if (index == info.Transparent || x >= Width || y >= Height || index >= colors)
                continue;
            var o = (y * Width + x) * 4;
            canvas[o] = palette[index * 3];
            canvas[o + 1] = palette[index * 3 + 1];
            canvas[o + 2] = palette[index * 3 + 2];
            canvas[o + 3] = 255;
        }
    }

    /// <summary>The picture row of the n-th row stored in an interlaced image (rows 0, 8, ...; 4, 12, ...; 2, 6, ...; 1, 3, ...).</summary>
    private static int InterlacedRow(int n, int height)
    {
        // Each pass's row count is rounded up. With height 10 the passes hold 2, 1, 2 and 5 rows,
        // so stored row 3 is the first of the third pass and lands on row 2.
        var pass1 = (height + 7) / 8;
        if (n < pass1)
            return n * 8;
        n -= pass1;
        var pass2 = (height + 3) / 8;
        if (n < pass2)
            return 4 + n * 8;
        n -= pass2;
        var pass3 = (height + 1) / 4;
        if (n < pass3)
            return 2 + n * 4;
        n -= pass3;
        return 1 + n * 2;
    }

    /// <summary>Unpacks a picture's LZW data into palette indices; the number of indices written.</summary>
    private int Lzw(int at, Span<byte> output)
    {
        int minimum = At(at);
        if (minimum is < 1 or > 11)
            throw new InvalidDataException("a GIF picture with code size " + minimum);
        at++;
        var clear = 1 << minimum;
        var end = clear + 1;
        var prefix = this.prefix;
        var suffix = this.suffix;
        var first = this.first;
        var lengths = this.lengths;
        for (var i = 0; i < clear; i++)
        {
            suffix[i] = (byte)i;
            first[i] = (byte)i;
            lengths[i] = 1;
            prefix[i] = -1;
        }
        // Codes start one bit wider than the palette indices to make room for the clear and end
        // codes. With minimum 2, clear is 4, end is 5, the first new string gets code 6 and codes
        // have 3 bits.
        var codeSize = minimum + 1;
        var next = clear + 2;
        var previous = -1;
        var written = 0;
        var bits = 0;
        var bitCount = 0;
        var block = 0;
        while (written < output.Length)
        {
            // Codes are packed from the low bit up and may straddle bytes and blocks, so bits
            // carries the remainder over. It holds at most 11 + 8 = 19 bits.
            while (bitCount < codeSize)
            {
                if (block == 0)
                {
                    block = At(at++);
                    if (block == 0)
                        return written;
                }
                bits |= At(at++) << bitCount;
                bitCount += 8;
                block--;
            }
            var code = bits & ((1 << codeSize) - 1);
            bits >>= codeSize;
            bitCount -= codeSize;
            if (code == clear)
            {
                // Old table entries need no wiping: a code at or above next is refused until it
                // has been added again.
                codeSize = minimum + 1;
                next = clear + 2;
                previous = -1;
                continue;
            }
            if (code == end)
                return written;
            int emit;
            if (previous < 0)
            {
                if (code >= clear)
                    throw new InvalidDataException("a GIF picture with a bad first code");
                emit = code;
            }
            else if (code < next)
            {
                emit = code;
                // A full table stays in use without growing until a clear code comes.
                if (next < 4096)
                    AddCode(previous, first[code]);
            }
            else if (code == next && next < 4096)
            {
                // The code refers to the string being added at this moment, which is the previous
                // string plus its own first byte. With minimum 2, code 1 followed by code 6 gives
                // 1, then 1 1.
                AddCode(previous, first[previous]);
                emit = code;
            }
            else
            {
                throw new InvalidDataException("a GIF picture with a bad code");
            }
            // write the string of the code backwards from its end
            var length = lengths[emit];
            // The last string may be longer than the room left. The whole chain is still walked,
            // as it runs from the end, but only the first stop bytes are written.
            var stop = Math.Min(length, output.Length - written);
            var c = emit;
            for (var i = length - 1; i >= 0; i--)
            {
                if (i < stop)
                    output[written + i] = suffix[c];
                c = prefix[c];
            }
            written += stop;
            previous = emit;
        }
        return written;

        void AddCode(int before, byte last)
        {
            prefix[next] = (short)before;
            suffix[next] = last;
            first[next] = first[before];
            lengths[next] = (short)(lengths[before] + 1);
            next++;
            // Codes widen as soon as next no longer fits: with 3 bits, adding code 7 makes next 8
            // and the following code is read with 4 bits. The width stays at 12 at most.
            if (next == 1 << codeSize && codeSize < 12)
                codeSize++;
        }
    }
}
