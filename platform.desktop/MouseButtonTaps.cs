using System;
using System.Buffers.Binary;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform.Desktop;

/// <summary>
/// Remembers every mouse-button press the window receives, so that a click whose press and release
/// arrive between two frames (an instant synthetic click, a touchpad tap) is not lost: the window
/// library keeps only each button's state at the frame's end. Its event callback is not part of its
/// public surface, so the callback setter is found in the library file's symbol table; when that
/// fails (another build of the library) only held clicks are seen, as before, and the log says so once.
/// </summary>
internal static unsafe class MouseButtonTaps
{
    private const int Buttons = 8;
    private static readonly bool[] s_pressed = new bool[Buttons];
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_previous;
    private static bool s_installed;

    /// <summary>True when presses inside one frame are seen.</summary>
    public static bool IsInstalled => s_installed;

    /// <summary>Hooks the window's button events; call on the window's thread once it is open.</summary>
    public static void Install()
    {
        if (s_installed) return;
        try
        {
            var library = FindLoadedLibrary();
            if (library is null) throw new InvalidOperationException("the window library is not loaded from a file");
            var symbols = ElfSymbols.Read(library, "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
            var handle = NativeLibrary.Load(library);
            long bias = (long)NativeLibrary.GetExport(handle, "InitWindow") - (long)symbols["InitWindow"];
            var current = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>>)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var window = current();
            if (window == IntPtr.Zero) throw new InvalidOperationException("no window is current on this thread");
            Array.Clear(s_pressed);
            s_previous = setCallback(window, &OnButton);
            s_installed = true;
        }
        catch (Exception e)
        {
            Log.Warning("Mouse clicks shorter than a frame cannot be seen: " + e.Message);
        }
    }

    /// <summary>The window was closed: its callbacks went with it.</summary>
    public static void Reset()
    {
        s_installed = false;
        s_previous = null;
        Array.Clear(s_pressed);
    }

    /// <summary>Whether the button was pressed since the last call (held or already released).</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= Buttons) return false;
        bool pressed = s_pressed[button];
        s_pressed[button] = false;
        return pressed;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action == 1 && (uint)button < Buttons) s_pressed[button] = true;
        if (s_previous is not null) s_previous(window, button, action, mods);
    }

    private static string? FindLoadedLibrary()
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("only the Linux build of the window library is known");
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib.so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>Values of named symbols in an ELF64 little-endian file's full symbol table.</summary>
    private static class ElfSymbols
    {
        public static System.Collections.Generic.Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var file = File.ReadAllBytes(path);
            var span = file.AsSpan();
            if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            {
                throw new InvalidDataException(path + " is not a 64-bit little-endian ELF file");
            }
            long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            var found = new System.Collections.Generic.Dictionary<string, ulong>(StringComparer.Ordinal);
            for (int i = 0; i < shnum; i++)
            {
                var sh = span.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue;   // the full symbol table
                long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                var strings = span.Slice(checked((int)(shoff + (long)link * shentsize)), 64);
                long strOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                for (long at = offset; at + 24 <= offset + size; at += 24)
                {
                    var sym = span.Slice((int)at, 24);
                    int nameAt = (int)(strOffset + BinaryPrimitives.ReadUInt32LittleEndian(sym));
                    int end = span[nameAt..].IndexOf((byte)0);
                    if (end <= 0) continue;
                    string name = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, end));
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    if (value != 0 && Array.IndexOf(names, name) >= 0) found[name] = value;
                }
            }
            foreach (var name in names)
            {
                if (!found.ContainsKey(name)) throw new InvalidDataException(path + " does not name " + name);
            }
            return found;
        }
    }
}
