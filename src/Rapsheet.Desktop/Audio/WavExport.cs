namespace Rapsheet.Desktop.Audio;

/// <summary>Writes the synthesised sounds as 16-bit mono WAV files, exactly as the game plays them.</summary>
internal static class WavExport
{
    public static IEnumerable<string> Write(string directory, IEnumerable<(string Name, float Seconds)> clips)
    {
        Directory.CreateDirectory(directory);
        var synth = new ClipSynth();
        var written = new List<string>();
        foreach (var (name, seconds) in clips)
        {
            var path = Path.Combine(directory, name + ".wav");
            WriteWav(path, ClipSynth.ToPcm16(synth.Make(name, seconds)), ClipSynth.Rate);
            written.Add(path);
        }
        return written;
    }

    private static void WriteWav(string path, short[] pcm, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = pcm.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);                 // format chunk size
        w.Write((short)1);           // PCM
        w.Write((short)1);           // mono
        w.Write(rate);
        w.Write(rate * 2);           // bytes a second
        w.Write((short)2);           // bytes a frame
        w.Write((short)16);          // bits a sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var v in pcm) w.Write(v);
    }
}
