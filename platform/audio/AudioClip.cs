namespace Platform.Audio;

/// <summary>A sound: either samples made in code, or a named sound the window synthesises.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float Length { get; }
    public float[]? Samples { get; }
    public int SampleRate { get; }

    public AudioClip(string name, float length)
    {
        Name = name; Length = length; SampleRate = 22050;
    }

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
        Length = samples.Length / (float)sampleRate;
    }

    public override string ToString() => Name;
}
