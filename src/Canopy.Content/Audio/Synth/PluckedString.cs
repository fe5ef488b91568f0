namespace Canopy.Content;

/// <summary>
/// A plucked string (Karplus-Strong): a burst of noise circulating in a delay line one period long,
/// averaged with its neighbour on every pass so the high harmonics die first.
/// <paramref name="brightness"/> 0..1 sets how long they ring; <paramref name="sustain"/> the loss per pass.
/// </summary>
public struct PluckedString
{
    private readonly float[] _line;
    private readonly float _keep;
    private readonly float _loss;
    private int _index;
    private float _last;

    public PluckedString(float frequency, float sampleRate, float brightness, float sustain, int seed)
    {
        _keep = 0.5f + 0.5f * Math.Clamp(brightness, 0f, 0.98f);
        // The averaging adds (1 - keep) of a sample to the loop; take it off the line to stay in tune.
        float period = sampleRate / Math.Max(frequency, 20f) - (1f - _keep);
        int length = Math.Max(2, (int)MathF.Round(period));
        _line = new float[length];
        _loss = Math.Clamp(sustain, 0.9f, 0.99999f);
        _index = 0;
        _last = 0f;

        // A low-passed burst: a pick rather than a scrape.
        var noise = new Noise(seed);
        var tone = new OnePole(frequency * 8f, sampleRate);
        float mean = 0f;
        for (int i = 0; i < length; i++) mean += _line[i] = tone.LowPass(noise.Next());
        // Without its mean the burst leaves no DC circulating in the loop.
        mean /= length;
        for (int i = 0; i < length; i++) _line[i] -= mean;
    }

    public float Next()
    {
        float current = _line[_index];
        _line[_index] = _loss * (_keep * current + (1f - _keep) * _last);
        _last = current;
        if (++_index == _line.Length) _index = 0;
        return current;
    }
}
