using Brim.Host.Core;

namespace Brim.Host.Update;

/// <summary>
/// A file stream whose bytes are stored scrambled: each byte is XORed with <see cref="KEY"/> on the way in and
/// out, so readers of this stream see plain bytes. Every read and write path scrambles (array, span, single
/// byte, asynchronous, copying), so no byte can pass through plain. Each byte is scrambled on its own, so
/// seeking anywhere and reading from there gives plain bytes.
/// </summary>
public class AssetBundleStream : FileStream
{
    /// <summary>The scrambling value, taken from the settings when the class is first used.</summary>
    public static readonly byte KEY = HostSettings.Current.BundleScrambleKey;

    public AssetBundleStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync) { }

    public AssetBundleStream(string path, FileMode mode) : base(path, mode) { }

    // Every path goes through the two array primitives below. The file stream routes its other overloads of a
    // derived class back into the virtual array ones, so calling those base overloads here would scramble twice
    // (or recurse); the asynchronous forms therefore complete synchronously over the primitives.

    public override int Read(byte[] array, int offset, int count)
    {
        var read = base.Read(array, offset, count);
        Scramble(array.AsSpan(offset, read));
        return read;
    }

    /// <summary>Scrambles the caller's bytes in place, then writes them.</summary>
    public override void Write(byte[] array, int offset, int count)
    {
        Scramble(array.AsSpan(offset, count));
        base.Write(array, offset, count);
    }

    public override int Read(Span<byte> buffer)
    {
        var chunk = new byte[buffer.Length];
        var read = Read(chunk, 0, chunk.Length);
        chunk.AsSpan(0, read).CopyTo(buffer);
        return read;
    }

    public override int ReadByte()
    {
        var one = new byte[1];
        return Read(one, 0, 1) == 0 ? -1 : one[0];
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var copy = buffer.ToArray();
        Write(copy, 0, copy.Length);
    }

    public override void WriteByte(byte value) => Write([value], 0, 1);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return Task.FromResult(Read(buffer, offset, count));
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        return ValueTask.FromResult(Read(buffer.Span));
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        Write(buffer, offset, count);
        return Task.CompletedTask;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        cancellationToken.ThrowIfCancellationRequested();
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    public override IAsyncResult BeginRead(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(ReadAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override int EndRead(IAsyncResult asyncResult) => TaskToAsyncResult.End<int>(asyncResult);

    public override IAsyncResult BeginWrite(byte[] buffer, int offset, int count, AsyncCallback? callback, object? state) =>
        TaskToAsyncResult.Begin(WriteAsync(buffer, offset, count, CancellationToken.None), callback, state);

    public override void EndWrite(IAsyncResult asyncResult) => TaskToAsyncResult.End(asyncResult);

    // The file stream's own copy reads its buffer directly; copying goes through Read here instead.
    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = Read(buffer, 0, buffer.Length)) > 0) destination.Write(buffer, 0, read);
    }

    public override async Task CopyToAsync(Stream destination, int bufferSize, CancellationToken cancellationToken)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = Read(buffer, 0, buffer.Length)) > 0)
            await destination.WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
    }

    private static void Scramble(Span<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++) bytes[i] ^= KEY;
    }
}
