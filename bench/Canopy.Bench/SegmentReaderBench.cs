using System.Text;
using BenchmarkDotNet.Attributes;
using Canopy.Content;

namespace Canopy.Bench;

/// <summary>
/// Reading and checking a generated segment packed with placeholders (three lanes, one row every
/// unit, every spot checked against its neighbours for overlap), from a few hundred spots to the most
/// a segment may hold; and a file far over that limit, which must be turned away as quickly.
/// </summary>
[MemoryDiagnoser]
public class SegmentReaderBench
{
    [Params(1_000, 10_000)]
    public int placeholders;

    private string _text = "";
    private string _overLimit = "";

    [GlobalSetup]
    public void Setup()
    {
        _text = Packed(placeholders);
        _overLimit = Packed(200_000);
    }

    [Benchmark]
    public int ReadAndCheck() => SegmentReader.Parse(_text, "packed.seg").placeholders.Count;

    /// <summary>200,000 placeholder lines: refused at the limit, never checked pair by pair.</summary>
    [Benchmark]
    public string ReadFarOverTheLimit()
    {
        try { return SegmentReader.Parse(_overLimit, "huge.seg").ID; }
        catch (SegmentFormatException e) { return e.Problem; }
    }

    /// <summary>A valid segment: single coins in the three lanes, a row every unit along z.</summary>
    public static string Packed(int count)
    {
        var b = new StringBuilder();
        int rows = (count + 2) / 3;
        b.Append("segment packed\nkind start\nlength ").Append(rows + 1).Append('\n');
        for (int i = 0; i < count; i++)
            b.Append("place PointsSingle at ").Append((i % 3 - 1) * 6).Append(" 0 ").Append(i / 3 + 1).Append('\n');
        return b.ToString();
    }
}
