using System;
using System.Globalization;

namespace Velmora.Packets
{
    /// <summary>Where a packet comes from and where it goes.</summary>
    public sealed class Routing
    {
        public Actor? Source { get; set; }

        public Actor? Target { get; set; }

        /// <summary>The default routing: two unknown actors without ids.</summary>
        public Routing()
        {
            Source = new Actor();
            Target = new Actor();
        }

        public Routing(Actor? source, Actor? target)
        {
            Source = source;
            Target = target;
        }

        public static Routing FromPlayerToAgent(string agentId) => new Routing(Actor.Player(), Actor.Agent(agentId));

        public static Routing FromAgentToPlayer(string agentId) => new Routing(Actor.Agent(agentId), Actor.Player());

        /// <summary>
        /// Whether <paramref name="id"/> is the id of the source or the target. Null-safe on both sides:
        /// a missing actor or id never matches, and neither does an empty <paramref name="id"/>, so an
        /// unbound character never claims packets that name nobody.
        /// </summary>
        public bool Involves(string? id)
        {
            if (string.IsNullOrEmpty(id)) return false;
            return string.Equals(Source?.Id, id, StringComparison.Ordinal)
                || string.Equals(Target?.Id, id, StringComparison.Ordinal);
        }

        /// <summary>The envelope's routing; the default routing when it has none.</summary>
        internal static Routing FromGrpc(Velmora.Grpc.Routing? routing) =>
            routing == null
                ? new Routing()
                : new Routing(Actor.FromGrpc(routing.Source), Actor.FromGrpc(routing.Target));

        internal Velmora.Grpc.Routing ToGrpc()
        {
            var routing = new Velmora.Grpc.Routing();
            if (Source != null) routing.Source = Source.ToGrpc();
            if (Target != null) routing.Target = Target.ToGrpc();
            return routing;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (Routing)obj;
            return Equals(Source, other.Source) && Equals(Target, other.Target);
        }

        public override int GetHashCode() => PacketHash.Combine(PacketHash.Of(Source), PacketHash.Of(Target));

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(Source={0}, Target={1})", Source, Target);
    }
}
