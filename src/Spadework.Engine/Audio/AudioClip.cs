namespace Spadework.Engine.Audio;

/// <summary>Mono PCM samples from -1 to 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public double DurationSeconds => (double)Samples.Length / SampleRate;

    /// <summary>Owned by the sound backend; the engine never reads it.</summary>
    public object? BackendData { get; set; }

    public override string ToString() => Name;
}
