/*
 * Checks that AssetBundleStream XORs bytes with KEY on the way to and from disk, whichever Stream
 * member is used. The write theory compares the raw file and the read theory starts from a file
 * scrambled here, so a mistake in one direction cannot be hidden by the same mistake in the other.
 * The remaining tests settle what happens to the caller's buffer and after a seek. xUnit creates a
 * new instance for each case, which gives each its own temporary file.
 */
using Brim.Host.Update;

namespace Brim.Host.Tests.Update;

public sealed class AssetBundleStreamTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "brim-scrambled-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The values step by 7 and wrap at 256: index 36 gives 252 and index 37 gives 259 - 256 = 3.
    /// As 7 shares no factor with 256, all byte values occur within the 300.
    /// </summary>
    private static readonly byte[] Plain = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray();

    /// <summary>
    /// XOR undoes itself, so the same operation serves for scrambling and for reading back.
    /// </summary>
    private static byte[] Scrambled(byte[] plain) => plain.Select(b => (byte)(b ^ AssetBundleStream.KEY)).ToArray();

    private AssetBundleStream Open(FileMode mode) => new(_path, mode);

    // Each way of writing the plain bytes through the stream.
    public static TheoryData<string> Writers => new() { "array", "span", "byte", "async array", "async memory", "begin/end" };

    // Each way of reading them back.
    public static TheoryData<string> Readers => new() { "array", "span", "byte", "async array", "async memory", "begin/end", "copy", "copy async" };

    [Theory]
    [MemberData(nameof(Writers))]
    public async Task Every_write_path_stores_scrambled_bytes(string how)
    {
        // The array write scrambles the caller's array in place, so writing Plain itself would
        // spoil the shared data that the other cases compare with.
        var data = (byte[])Plain.Clone();
        // The stream is disposed at the end of this block, so its bytes are flushed and the file
        // is released before it is read.
        using (var s = Open(FileMode.Create))
        {
            switch (how)
            {
                case "array": s.Write(data, 0, data.Length); break;
                case "span": s.Write(data.AsSpan()); break;
                case "byte": foreach (var b in data) s.WriteByte(b); break;
                case "async array": await s.WriteAsync(data, 0, data.Length); break;
                case "async memory": await s.WriteAsync(data.AsMemory()); break;
                case "begin/end": s.EndWrite(s.BeginWrite(data, 0, data.Length, null, null)); break;
            }
        }
        Assert.Equal(Scrambled(Plain), File.ReadAllBytes(_path));
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public async Task Every_read_path_gives_back_the_plain_bytes(string how)
    {
        File.WriteAllBytes(_path, Scrambled(Plain));
        using var s = Open(FileMode.Open);
        byte[] got;
        switch (how)
        {
            case "array": got = new byte[Plain.Length]; s.ReadExactly(got, 0, got.Length); break;
            case "span": got = new byte[Plain.Length]; s.ReadExactly(got.AsSpan()); break;
            case "byte":
                var list = new List<byte>();
                // ReadByte marks the end with -1. If the stream turned that into a byte value,
                // this loop would not stop.
                int b;
                while ((b = s.ReadByte()) >= 0) list.Add((byte)b);
                got = list.ToArray();
                break;
            // Unlike ReadExactly, a single ReadAsync may return less than was asked for, so the
            // count is asserted: all 300 bytes must come at once.
            case "async array": got = new byte[Plain.Length]; Assert.Equal(Plain.Length, await s.ReadAsync(got, 0, got.Length)); break;
            case "async memory": got = new byte[Plain.Length]; Assert.Equal(Plain.Length, await s.ReadAsync(got.AsMemory())); break;
            case "begin/end": got = new byte[Plain.Length]; Assert.Equal(Plain.Length, s.EndRead(s.BeginRead(got, 0, got.Length, null, null))); break;
            case "copy": { using var m = new MemoryStream(); s.CopyTo(m); got = m.ToArray(); break; }
            // This arm serves "copy async"; a new name in Readers without its own case would land
            // here too.
            default: { using var m = new MemoryStream(); await s.CopyToAsync(m); got = m.ToArray(); break; }
        }
        Assert.Equal(Plain, got);
    }

    [Fact]
    public void An_array_write_scrambles_exactly_the_written_part_of_the_callers_array()
    {
        var data = Enumerable.Range(0, 12).Select(i => (byte)i).ToArray();
        // Offset 4 and count 4 cover indexes 4 to 7: those four change in the array and are all
        // that reaches the file.
        using (var s = Open(FileMode.Create)) s.Write(data, 4, 4);

        var expected = Enumerable.Range(0, 12).Select(i => (byte)(i is >= 4 and < 8 ? i ^ AssetBundleStream.KEY : i)).ToArray();
        Assert.Equal(expected, data);
        Assert.Equal(new byte[] { 4, 5, 6, 7 }.Select(b => (byte)(b ^ AssetBundleStream.KEY)), File.ReadAllBytes(_path));
    }

    [Fact]
    public void Reads_touch_only_delivered_bytes_and_seeking_anywhere_reads_plain()
    {
        File.WriteAllBytes(_path, Scrambled(Plain));
        using var s = Open(FileMode.Open);
        var buffer = Enumerable.Repeat((byte)0xEE, 64).ToArray();

        // From position 290 only 10 bytes remain, so a request for 40 at offset 16 fills indexes
        // 16 to 25. The 0xEE filler shows that the undelivered rest of the requested range is not
        // XORed.
        s.Seek(Plain.Length - 10, SeekOrigin.Begin);
        var read = s.Read(buffer, 16, 40);

        Assert.Equal(10, read);
        Assert.All(buffer[..16], b => Assert.Equal(0xEE, b));
        Assert.Equal(Plain[^10..], buffer[16..26]);
        Assert.All(buffer[26..], b => Assert.Equal(0xEE, b));
        // At the end of the file the read returns 0 and must leave the filler alone.
        Assert.Equal(0, s.Read(buffer, 0, 8));
        Assert.All(buffer[..16], b => Assert.Equal(0xEE, b));
    }

    public void Dispose() => File.Delete(_path);
}
