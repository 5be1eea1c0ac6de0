/*
 * Main drives the native library in a fixed order: initialise, register the callback, choose the
 * voice, synthesise, synchronise, terminate. While synthesis runs, the library calls OnSynth,
 * which appends samples and phoneme events to two static lists. Main reads those lists only after
 * termination, when they are complete. It writes the 16-bit file first because sox converts from
 * it, and the timings last, so a failed conversion ends the run before they are written.
 */
#:property AllowUnsafeBlocks=true
#:property PublishAot=false
#:project ../../platform/Platform.csproj
// Makes the speech fixture of the loopback character service: one sentence synthesised by espeak-ng,
// written as a 16-bit and a 24-bit WAVE file, and the phoneme timings espeak-ng reports while it
// speaks. Run by hand (needs the espeak-ng and sox packages); the outputs are committed.
//
//   dotnet run tools/speech/MakeSpeechFixture.cs -- tests/fakes/Speech
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using System.Text;
using Platform.Audio;

internal static unsafe class MakeSpeechFixture
{
    private const string Sentence = "Hello there. It is good to see you again.";
    private const string Library = "libespeak-ng.so.1";

    private const int AudioOutputSynchronous = 2;
    private const int InitializePhonemeEvents = 0x0001;
    private const int InitializePhonemeIpa = 0x0002;
    private const int CharsUtf8 = 1;
    private const int EventListTerminated = 0;
    private const int EventPhoneme = 7;

    /// <summary>
    /// Field order and sizes must match the native event record, because OnSynth steps through an
    /// array of these with e++. In a 64-bit process the six 4-byte fields put UserData at byte 24
    /// and Id at 32, 40 bytes in all.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EspeakEvent
    {
        public int Type;
        public uint UniqueIdentifier;
        public int TextPosition;
        public int Length;
        public int AudioPosition;
        public int Sample;
        public IntPtr UserData;
        public fixed byte Id[8];
    }

    [DllImport(Library)] private static extern int espeak_Initialize(int output, int buflength, IntPtr path, int options);
    [DllImport(Library)] private static extern void espeak_SetSynthCallback(delegate* unmanaged<short*, int, EspeakEvent*, int> callback);
    [DllImport(Library)] private static extern int espeak_SetVoiceByName(byte* name);
    [DllImport(Library)] private static extern int espeak_Synth(byte* text, nuint size, uint position, int positionType, uint endPosition, uint flags, uint* uniqueIdentifier, IntPtr userData);
    [DllImport(Library)] private static extern int espeak_Synchronize();
    [DllImport(Library)] private static extern int espeak_Terminate();

    private static readonly List<short> s_samples = new();
    private static readonly List<(string Phoneme, int Sample)> s_phonemes = new();

    /// <summary>
    /// The attribute lets Main pass this method's address as a plain function pointer, so there is
    /// no delegate to keep alive. Managed code cannot call it directly, and no exception may escape
    /// into the native caller.
    /// </summary>
    [UnmanagedCallersOnly]
    private static int OnSynth(short* wav, int count, EspeakEvent* events)
    {
        for (int i = 0; i < count; i++) s_samples.Add(wav[i]);
        // The event array carries no count; its end is marked by an entry of the terminating type.
        for (var e = events; e->Type != EventListTerminated; e++)
        {
            if (e->Type != EventPhoneme) continue;
            // Id is zero-padded only when the name is shorter than 8 bytes, so the scan stops at
            // either limit. A two-byte "ə" gives n = 2.
            int n = 0;
            while (n < 8 && e->Id[n] != 0) n++;
            s_phonemes.Add((Encoding.UTF8.GetString(e->Id, n), e->Sample));
        }
        // Zero tells espeak-ng to carry on; another value would stop the synthesis.
        return 0;
    }

    public static int Main(string[] args)
    {
        string folder = args.Length > 0 ? args[0] : "tests/fakes/Speech";
        Directory.CreateDirectory(folder);
        // A successful start returns the sample rate in Hz, which the WAVE header and the timings
        // both depend on.
        int rate = espeak_Initialize(AudioOutputSynchronous, 0, IntPtr.Zero, InitializePhonemeEvents | InitializePhonemeIpa);
        if (rate <= 0)
        {
            Console.Error.WriteLine("espeak-ng did not start (is the espeak-ng package installed?)");
            return 1;
        }
        espeak_SetSynthCallback(&OnSynth);
        fixed (byte* voice = "en-us\0"u8) espeak_SetVoiceByName(voice);
        var text = Encoding.UTF8.GetBytes(Sentence + "\0");
        fixed (byte* p = text) espeak_Synth(p, (nuint)text.Length, 0, 1, 0, CharsUtf8, null, IntPtr.Zero);
        espeak_Synchronize();
        espeak_Terminate();

        string wav16 = Path.Combine(folder, "speech-16.wav");
        string wav24 = Path.Combine(folder, "speech-24.wav");
        // The span views the list's own storage without copying, so nothing may be added to
        // s_samples while it is in use.
        File.WriteAllBytes(wav16, WaveWriter.Pcm16(CollectionsMarshal.AsSpan(s_samples), 1, rate));
        // sox writes the 24-bit file in its extensible form (a 40-byte format chunk), as synthesisers often do.
        using (var sox = Process.Start("sox", new[] { wav16, "-b", "24", wav24 }))
        {
            sox.WaitForExit();
            if (sox.ExitCode != 0) return sox.ExitCode;
        }

        var timings = new StringBuilder();
        timings.Append("# phoneme (IPA, as espeak-ng reports it) and start offset in seconds; ")
               .Append(rate.ToString(CultureInfo.InvariantCulture)).Append(" Hz mono, ")
               .Append(s_samples.Count.ToString(CultureInfo.InvariantCulture)).Append(" samples: ").Append(Sentence).Append('\n');
        foreach (var (phoneme, sample) in s_phonemes)
        {
            // The cast avoids integer division: at 22050 Hz, sample 11025 becomes 0.500, not 0.
            // The invariant culture keeps the decimal point on every machine.
            timings.Append(phoneme).Append('\t').Append(((double)sample / rate).ToString("0.000", CultureInfo.InvariantCulture)).Append('\n');
        }
        File.WriteAllText(Path.Combine(folder, "speech-phonemes.tsv"), timings.ToString());
        Console.WriteLine($"{s_samples.Count} samples at {rate} Hz, {s_phonemes.Count} phonemes -> {folder}");
        return 0;
    }
}
