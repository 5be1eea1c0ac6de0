using System;

namespace Velmora.Packets
{
    /// <summary>The one way every packet class folds its fields into a hash code.</summary>
    internal static class PacketHash
    {
        public static int Combine(int h, int next) => unchecked(h * 397) ^ next;

        public static int Of(object? value) => value?.GetHashCode() ?? 0;

        public static int Of(string? value) => value == null ? 0 : StringComparer.Ordinal.GetHashCode(value);

        public static int Of(DateTime instant) => instant.Ticks.GetHashCode();
    }
}
