using System;
using System.Globalization;
using ActorType = Velmora.Grpc.Actor.Types.Type;

namespace Velmora.Packets
{
    /// <summary>One end of a route: the player, an agent (with its id) or unknown.</summary>
    public sealed class Actor
    {
        public ActorType Type { get; set; }

        /// <summary>The agent id of an agent; none for the player.</summary>
        public string? Id { get; set; }

        public Actor()
        {
            Type = ActorType.Unknown;
        }

        public Actor(ActorType type, string? id)
        {
            Type = type;
            Id = id;
        }

        public static Actor Player() => new Actor(ActorType.Player, null);

        public static Actor Agent(string agentId) => new Actor(ActorType.Agent, agentId);

        public bool IsPlayer => Type == ActorType.Player;

        public bool IsAgent => Type == ActorType.Agent;

        /// <summary>An absent wire actor is unknown; an empty wire name means no id.</summary>
        internal static Actor FromGrpc(Velmora.Grpc.Actor? actor) =>
            actor == null
                ? new Actor()
                : new Actor(actor.Type, string.IsNullOrEmpty(actor.Name) ? null : actor.Name);

        internal Velmora.Grpc.Actor ToGrpc()
        {
            var actor = new Velmora.Grpc.Actor { Type = Type };
            if (Id != null) actor.Name = Id;
            return actor;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (Actor)obj;
            return Type == other.Type && string.Equals(Id, other.Id, StringComparison.Ordinal);
        }

        public override int GetHashCode() => PacketHash.Combine(Type.GetHashCode(), PacketHash.Of(Id));

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "(Type={0}, Id={1})", Type, Id);
    }
}
