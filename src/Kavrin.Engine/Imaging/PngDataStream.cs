using System.Buffers.Binary;

namespace Kavrin.Engine.Imaging;

/// <summary>
/// The compressed pixel stream of a PNG file: the data of its IDAT chunks one after another, read in place
/// from the file's bytes. It ends at the first chunk that is not IDAT after them.
/// </summary>
internal sealed class PngDataStream : Stream
{
    private readonly ReadOnlyMemory<byte> _file;
    private int _next;
    private int _position;
    private int _end;

    /// <param name="firstChunk">Where the first IDAT chunk starts (its length field); the chunks' lengths were checked against the file.</param>
    public PngDataStream(ReadOnlyMemory<byte> file, int firstChunk)
    {
        _file = file;
        _next = firstChunk;
        _position = _end = firstChunk;
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var file = _file.Span;
        while (_position == _end)
        {
            if (_next < 0 || file.Length - _next < 12 || !file.Slice(_next + 4, 4).SequenceEqual("IDAT"u8))
            {
                _next = -1;
                return 0;
            }

            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file[_next..]);
            _position = _next + 8;
            _end = _position + length;
            _next = _end + 4;
        }

        var count = Math.Min(buffer.Length, _end - _position);
        file.Slice(_position, count).CopyTo(buffer);
        _position += count;
        return count;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
