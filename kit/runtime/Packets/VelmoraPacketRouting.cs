namespace Velmora.Packets
{
    /// <summary>Routing questions that every packet answers, routed or not.</summary>
    public static class VelmoraPacketRouting
    {
        /// <summary>
        /// Whether the packet comes from or goes to the actor with this id. An unrouted packet (audio
        /// and animation chunks may come without routing) or an empty id never matches.
        /// </summary>
        public static bool Involves(this VelmoraPacket packet, string? id) => packet.Routing?.Involves(id) ?? false;
    }
}
