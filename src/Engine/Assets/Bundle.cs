using System.Buffers.Binary;
using System.Text;
using Engine.Audio;

namespace Engine.Assets;

/// <summary>
/// A bundle opened for reading. Opening reads and checks only the header and the index; each asset's
/// bytes are read from the underlying stream when the asset is first loaded, and checked against the
/// CRC in the index. The stream stays open until <see cref="Unload"/>, so a deciphered in-memory
/// stream is never copied a second time. Loaded textures, sprites and clips are cached per path, so
/// loading twice gives the same object and unloading can release it.
/// </summary>
public sealed class Bundle : IDisposable
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly object _gate = new();
    private readonly Stream _stream;
    private readonly bool _ownsStream;
    private readonly long _dataStart;
    private readonly List<BundleEntry> _entries;
    private readonly Dictionary<string, BundleEntry> _byPath;
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    private Bundle(string name, Stream stream, bool ownsStream, long dataStart, List<BundleEntry> entries)
    {
        Name = name;
        _stream = stream;
        _ownsStream = ownsStream;
        _dataStart = dataStart;
        _entries = entries;
        _byPath = entries.ToDictionary(e => e.Path, StringComparer.Ordinal);
        AssetPaths = entries.Select(e => e.Path).ToArray();
    }

    /// <summary>The name given when opening, else the one stored in the file, else the file name.</summary>
    public string Name { get; }
    public IReadOnlyList<BundleEntry> Entries => _entries;
    public IReadOnlyList<string> AssetPaths { get; }
    public bool IsUnloaded { get; private set; }

    // ---- opening ----

    /// <summary>Opens the bundle file at <paramref name="path"/>; the file stays open (shared for reading and deleting) until unloaded.</summary>
    public static Bundle Open(string path, string? name = null)
    {
        // Unbuffered: the header, the index and each asset are read whole, straight into their own arrays,
        // so a buffer would only be a second copy kept for as long as the bundle stays loaded.
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, bufferSize: 0);
        try { return Open(stream, name, leaveOpen: false, fallbackName: Path.GetFileName(path)); }
        catch { stream.Dispose(); throw; }
    }

    /// <summary>
    /// Opens a bundle that starts at the current position of <paramref name="stream"/>. A seekable
    /// stream is read in place; any other is copied once into memory. Unless <paramref name="leaveOpen"/>,
    /// the bundle owns the stream and closes it when unloaded (also when opening fails).
    /// </summary>
    public static Bundle Open(Stream stream, string? name = null, bool leaveOpen = false) =>
        Open(stream, name, leaveOpen, fallbackName: "");

    public static Bundle Open(byte[] data, string? name = null) =>
        Open(new MemoryStream(data, writable: false), name, leaveOpen: false);

    private static Bundle Open(Stream stream, string? name, bool leaveOpen, string fallbackName)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead) throw new ArgumentException("The bundle stream cannot be read.", nameof(stream));
        var source = stream;
        var owns = !leaveOpen;
        try
        {
            if (!stream.CanSeek)
            {
                var copy = new MemoryStream();
                stream.CopyTo(copy);
                copy.Position = 0;
                if (owns) stream.Dispose();
                source = copy;
                owns = true;
            }
            return Read(source, owns, name, fallbackName);
        }
        catch
        {
            if (owns) source.Dispose();
            throw;
        }
    }

    private static Bundle Read(Stream s, bool owns, string? name, string fallbackName)
    {
        var label = name ?? (fallbackName.Length > 0 ? fallbackName : "(stream)");
        var start = s.Position;
        var available = s.Length - start;

        Span<byte> header = stackalloc byte[BundleFormat.HeaderLength];
        var got = ReadFully(s, header);
        if (got == 0) throw Fail(label, "is empty");
        if (header[0] != BundleFormat.FirstByte)
            throw Fail(label, $"does not start with 0x{BundleFormat.FirstByte:X2} (found 0x{header[0]:X2}): not a bundle, or still enciphered");
        if (got < BundleFormat.HeaderLength)
            throw Fail(label, $"is truncated: {available} bytes, shorter than the {BundleFormat.HeaderLength}-byte header");
        if (!header[1..5].SequenceEqual(BundleFormat.Magic))
            throw Fail(label, $"has no bundle signature (bytes 1-4 are {Convert.ToHexString(header[1..5])}, expected {Convert.ToHexString(BundleFormat.Magic)})");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[5..]);
        if (version != BundleFormat.Version)
            throw Fail(label, $"has format version {version}; this build reads version {BundleFormat.Version}");
        if (BinaryPrimitives.ReadUInt32LittleEndian(header[29..]) != Crc32.Compute(header[..29]))
            throw Fail(label, "has a damaged header (checksum mismatch)");

        var count = BinaryPrimitives.ReadUInt32LittleEndian(header[9..]);
        var indexLength = BinaryPrimitives.ReadUInt32LittleEndian(header[13..]);
        var indexCrc = BinaryPrimitives.ReadUInt32LittleEndian(header[17..]);
        var dataLength = BinaryPrimitives.ReadUInt64LittleEndian(header[21..]);
        if (count > BundleFormat.MaxEntries) throw Fail(label, $"declares {count} entries, more than {BundleFormat.MaxEntries}");
        if (indexLength > BundleFormat.MaxIndexLength) throw Fail(label, $"declares a {indexLength}-byte index, more than {BundleFormat.MaxIndexLength}");
        if (indexLength < 2 + (long)count * BundleFormat.MinEntryBytes)
            throw Fail(label, $"declares a {indexLength}-byte index, too small for {count} entries");
        if (dataLength > long.MaxValue / 2) throw Fail(label, $"declares {dataLength} data bytes");

        var expected = BundleFormat.HeaderLength + (long)indexLength + (long)dataLength;
        if (available < expected) throw Fail(label, $"is truncated: {available} bytes of the {expected} its header declares");
        if (available > expected) throw Fail(label, $"has {available - expected} unexpected bytes after its end ({expected} bytes declared)");

        var index = new byte[indexLength];
        if (ReadFully(s, index) < index.Length) throw Fail(label, "is truncated inside its index");
        if (Crc32.Compute(index) != indexCrc) throw Fail(label, "has a damaged index (checksum mismatch)");

        var reader = new IndexReader(index, label);
        var stored = reader.String("bundle name");
        var entries = new List<BundleEntry>((int)count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var path = reader.String($"path of entry {i}");
            var problem = BundleFormat.PathProblem(path);
            if (problem != null) throw Fail(label, $"has a damaged index: asset path '{path}' {problem}");
            if (!seen.Add(path)) throw Fail(label, $"has a damaged index: asset path '{path}' appears twice");
            var kind = (AssetKind)reader.Byte();
            if (!Enum.IsDefined(kind)) throw Fail(label, $"has a damaged index: asset '{path}' has unknown kind {(byte)kind}");
            var offset = reader.Int64();
            var length = reader.Int64();
            var crc = reader.UInt32();
            if (offset < 0 || length < 0 || offset > (long)dataLength - length)
                throw Fail(label, $"has a damaged index: asset '{path}' ({offset}+{length}) lies outside the {dataLength}-byte data section");
            entries.Add(new BundleEntry(path, kind, offset, length, crc));
        }
        if (reader.Remaining != 0) throw Fail(label, $"has a damaged index: {reader.Remaining} bytes left after the last entry");

        var finalName = name ?? (stored.Length > 0 ? stored : fallbackName);
        return new Bundle(finalName, s, owns, start + BundleFormat.HeaderLength + indexLength, entries);
    }

    // ---- lookup ----

    public bool Contains(string path) => _byPath.ContainsKey(path);

    public BundleEntry? FindEntry(string path) => _byPath.GetValueOrDefault(path);

    // ---- loading ----

    /// <summary>The asset at <paramref name="path"/> as its kind loads (texture, string, clip, bytes); null when there is none or the bundle is unloaded.</summary>
    public object? LoadAsset(string path)
    {
        if (IsUnloaded || !_byPath.TryGetValue(path, out var e)) return null;
        return e.Kind switch
        {
            AssetKind.Texture => LoadTexture(path),
            AssetKind.Text => LoadText(path),
            AssetKind.Audio => LoadAudio(path),
            _ => LoadBytes(path),
        };
    }

    /// <summary>
    /// The asset at <paramref name="path"/> as a <typeparamref name="T"/> (<see cref="Texture"/>, <see cref="Sprite"/>,
    /// string, byte[], <see cref="AudioClip"/>); null when there is none, the bundle is unloaded, or the asset is not
    /// of that type. Damaged asset bytes still throw <see cref="BundleFormatException"/>.
    /// </summary>
    public T? LoadAsset<T>(string path) where T : class
    {
        if (IsUnloaded || !_byPath.TryGetValue(path, out var e)) return null;
        var t = typeof(T);
        if (t == typeof(Texture)) return e.Kind == AssetKind.Texture ? (T)(object)LoadTexture(path) : null;
        if (t == typeof(Sprite)) return e.Kind == AssetKind.Texture ? (T)(object)LoadSprite(path) : null;
        if (t == typeof(AudioClip)) return e.Kind == AssetKind.Audio ? (T)(object)LoadAudio(path) : null;
        if (t == typeof(string)) return e.Kind is AssetKind.Text or AssetKind.Bytes ? (T)(object)LoadText(path) : null;
        if (t == typeof(byte[])) return (T)(object)LoadBytes(path);
        return LoadAsset(path) as T;
    }

    public Texture LoadTexture(string path) =>
        Cached(path, AssetKind.Texture, "a texture", e => Texture.FromPng(AssetName(e.Path), ReadEntry(e)));

    /// <summary>A sprite covering the whole texture at <paramref name="path"/>.</summary>
    public Sprite LoadSprite(string path)
    {
        var texture = LoadTexture(path);
        lock (_gate)
        {
            if (!_sprites.TryGetValue(path, out var sprite)) _sprites[path] = sprite = new Sprite(texture);
            return sprite;
        }
    }

    public AudioClip LoadAudio(string path) =>
        Cached(path, AssetKind.Audio, "audio", e =>
        {
            var bytes = ReadEntry(e);
            try { return AudioClip.FromEncoded(AssetName(e.Path), bytes); }
            catch (InvalidDataException ex) { throw Fail(Name, $"holds unreadable audio '{e.Path}': {ex.Message}"); }
        });

    /// <summary>The UTF-8 text of a text or bytes entry.</summary>
    public string LoadText(string path)
    {
        var e = Require(path);
        if (e.Kind is not (AssetKind.Text or AssetKind.Bytes)) throw WrongKind(e, "text");
        var bytes = ReadEntry(e);
        try
        {
            var skip = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
            return StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
        }
        catch (DecoderFallbackException) { throw Fail(Name, $"holds '{e.Path}', which is not UTF-8 text"); }
    }

    /// <summary>The textures loaded from this bundle and not yet unloaded with it: what the bundle holds on the GPU's behalf.</summary>
    public IReadOnlyList<Texture> LoadedTextures
    {
        get
        {
            lock (_gate) return _loaded.Values.OfType<Texture>().ToArray();
        }
    }

    /// <summary>The raw bytes of any entry; a fresh array each call.</summary>
    public byte[] LoadBytes(string path) => ReadEntry(Require(path));

    // ---- unloading ----

    /// <summary>
    /// Closes the bundle: no further asset can be loaded from it. With <paramref name="unloadLoadedAssets"/>
    /// the textures and clips already loaded from it are released too; without, they stay usable.
    /// </summary>
    public void Unload(bool unloadLoadedAssets)
    {
        List<object> loaded;
        lock (_gate)
        {
            if (IsUnloaded) return;
            IsUnloaded = true;
            loaded = _loaded.Values.ToList();
            _loaded.Clear();
            _sprites.Clear();
            if (_ownsStream) _stream.Dispose();
        }
        if (!unloadLoadedAssets) return;
        foreach (var asset in loaded)
        {
            if (asset is Texture t) t.Release();
            else if (asset is AudioClip c) c.Release();
        }
    }

    public void Dispose() => Unload(false);

    public override string ToString() => $"Bundle '{Name}' ({_entries.Count} assets{(IsUnloaded ? ", unloaded" : "")})";

    // ---- internals ----

    private T Cached<T>(string path, AssetKind kind, string what, Func<BundleEntry, T> load) where T : class
    {
        var e = Require(path);
        if (e.Kind != kind) throw WrongKind(e, what);
        lock (_gate)
        {
            if (_loaded.TryGetValue(path, out var existing)) return (T)existing;
        }
        var asset = load(e);
        lock (_gate)
        {
            if (IsUnloaded) throw Unloaded();
            if (_loaded.TryGetValue(path, out var raced)) return (T)raced;
            _loaded[path] = asset;
            return asset;
        }
    }

    private BundleEntry Require(string path)
    {
        if (IsUnloaded) throw Unloaded();
        if (_byPath.TryGetValue(path, out var e)) return e;
        var near = _entries.FirstOrDefault(x => string.Equals(x.Path, path, StringComparison.OrdinalIgnoreCase));
        throw new KeyNotFoundException($"Bundle '{Name}' has no asset '{path}'" +
            (near != null ? $" (paths are case-sensitive: did you mean '{near.Path}'?)." : "."));
    }

    private byte[] ReadEntry(BundleEntry e)
    {
        if (e.Length > Array.MaxLength) throw Fail(Name, $"holds '{e.Path}' of {e.Length} bytes, too large to load");
        var data = new byte[e.Length];
        lock (_gate)
        {
            if (IsUnloaded) throw Unloaded();
            _stream.Position = _dataStart + e.Offset;
            if (ReadFully(_stream, data) < data.Length) throw Fail(Name, $"is truncated inside asset '{e.Path}'");
        }
        if (Crc32.Compute(data) != e.Crc) throw Fail(Name, $"has a damaged asset '{e.Path}' (checksum mismatch)");
        return data;
    }

    private InvalidOperationException Unloaded() => new($"Bundle '{Name}' is unloaded.");

    private InvalidOperationException WrongKind(BundleEntry e, string what) =>
        new($"Asset '{e.Path}' in bundle '{Name}' is {e.Kind}, not {what}.");

    private static BundleFormatException Fail(string label, string problem) => new($"Bundle '{label}' {problem}.");

    /// <summary>The file name without its extension: "Textures/ui/bg.png" is "bg".</summary>
    public static string AssetName(string path) => Path.GetFileNameWithoutExtension(path.AsSpan(path.LastIndexOf('/') + 1)).ToString();

    private static int ReadFully(Stream s, Span<byte> buffer)
    {
        var total = 0;
        while (total < buffer.Length)
        {
            var n = s.Read(buffer[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    private sealed class IndexReader(byte[] data, string label)
    {
        private int _pos;
        public int Remaining => data.Length - _pos;

        private ReadOnlySpan<byte> Take(int n, string what)
        {
            if (Remaining < n) throw Fail(label, $"has a damaged index: it ends inside the {what}");
            var span = data.AsSpan(_pos, n);
            _pos += n;
            return span;
        }

        public string String(string what)
        {
            var len = BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
            var bytes = Take(len, what);
            try { return StrictUtf8.GetString(bytes); }
            catch (DecoderFallbackException) { throw Fail(label, $"has a damaged index: the {what} is not UTF-8"); }
        }

        public byte Byte() => Take(1, "entry")[0];
        public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8, "entry"));
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, "entry"));
    }
}
