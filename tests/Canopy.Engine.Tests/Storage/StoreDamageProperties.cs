using CsCheck;

namespace Canopy.Engine.Tests.Storage;

/// <summary>
/// Random stores written by the game, then cut short or changed at random places as a crash, a bad
/// disk or a hand edit would: every file that is not exactly as written is reported and kept aside
/// byte for byte, and every whole one reads back equal.
/// </summary>
public sealed class StoreDamageProperties : IDisposable
{
    private static readonly DateTime FixedNow = new(2024, 1, 2, 3, 4, 5);

    private readonly TempFolder _folder = new();
    private int _sample;

    public void Dispose() => _folder.Dispose();

    private enum Hurt { None, Cut, FlipBit, ReplaceByte, ReplaceSeveral }

    private static readonly Gen<string> OddKey =
        Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyzAZ019_-# .é"], 1, 14].Where(k => KeyValueFile.KeyProblem(k) is null);

    private static readonly Gen<string> Key = Gen.OneOf(
        Gen.OneOf(Gen.Const("highscore"), Gen.Const("totalCoins"), Gen.Const("totalScore"), Gen.Const("audio"),
                  Gen.Const("firstStart"), Gen.Const("tutorial"), Gen.Const("character3_unlocked"), Gen.Const("mango-🥭")),
        OddKey);

    private static readonly Gen<int> Value = Gen.OneOf(Gen.Int[-2, 2000], Gen.Int, Gen.Const(int.MaxValue), Gen.Const(int.MinValue));

    private static readonly Gen<Dictionary<string, int>> Store = Gen.Dictionary(Key, Value)[0, 12];

    // How the file is hurt, and where: fractions of its length, so any file size is covered evenly.
    private static readonly Gen<(Dictionary<string, int> values, Hurt hurt, double[] at, byte[] bytes)> Sample =
        Gen.Select(Store, Gen.Enum<Hurt>(), Gen.Double[0, 0.999999].Array[3], Gen.Byte.Array[3]);

    [Fact]
    public void Every_damaged_file_is_reported_and_kept_aside_and_every_whole_one_reads_back_equal()
    {
        Sample.Sample(s => Check(s.values, s.hurt, s.at, s.bytes), iter: 600, threads: 1,
            print: s => $"{s.hurt} at {string.Join(",", s.at)} with {Convert.ToHexString(s.bytes)} of {{{string.Join(", ", s.values.Select(kv => kv.Key + "=" + kv.Value))}}}");
    }

    private void Check(Dictionary<string, int> values, Hurt hurt, double[] at, byte[] bytes)
    {
        string folder = _folder.File("sample" + _sample++);
        string path = Path.Combine(folder, "canopy-store.txt");
        var writer = new KeyValueFile(path, () => FixedNow);
        writer.Load();
        foreach (var (key, value) in values) writer.SetInt(key, value);
        writer.SetInt("written", 1); // never an empty store: an empty one is never saved
        Assert.True(writer.Save());
        byte[] written = File.ReadAllBytes(path);

        byte[] hurtFile = HurtFile(written, hurt, at, bytes);
        File.WriteAllBytes(path, hurtFile);

        using var cap = new LogCapture();
        var reader = new KeyValueFile(path, () => FixedNow);
        reader.Load();

        if (hurtFile.AsSpan().SequenceEqual(written))
        {
            Assert.Empty(cap.Warnings);
            Assert.Equal(values.Count + 1, reader.Count);
            foreach (var (key, value) in values) Assert.Equal(value, reader.GetInt(key, ~value));
            return;
        }

        string aside = path + ".damaged-20240102-030405";
        Assert.Contains(aside, Assert.Single(cap.Warnings).Message);
        Assert.Equal(0, reader.Count);
        Assert.Equal(hurtFile, File.ReadAllBytes(aside));
        Assert.False(File.Exists(path));
    }

    private static byte[] HurtFile(byte[] written, Hurt hurt, double[] at, byte[] bytes)
    {
        byte[] copy = (byte[])written.Clone();
        int Place(int i) => (int)(at[i] * written.Length);
        switch (hurt)
        {
            case Hurt.Cut:
                return written[..Place(0)];
            case Hurt.FlipBit:
                copy[Place(0)] ^= (byte)(1 << (bytes[0] & 7));
                return copy;
            case Hurt.ReplaceByte:
                copy[Place(0)] = bytes[0];
                return copy;
            case Hurt.ReplaceSeveral:
                for (int i = 0; i < 3; i++) copy[Place(i)] = bytes[i];
                return copy;
            default:
                return copy;
        }
    }
}
