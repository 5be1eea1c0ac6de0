using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Grpc.Core;

namespace Fakes
{
    /// <summary>The state shared by the services of one loopback host: script, record and what was issued.</summary>
    public sealed class LoopbackState
    {
        public LoopbackState(string host)
        {
            Host = host;
        }

        /// <summary>The host name the service signs and serves as.</summary>
        public string Host { get; }

        public ServiceScript Script { get; } = new ServiceScript();

        public ServiceRecord Record { get; } = new ServiceRecord();

        public StudioScript Studio { get; } = new StudioScript();

        /// <summary>Studio tokens the token exchange issued.</summary>
        public ConcurrentDictionary<string, bool> IssuedStudioTokens { get; } = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);

        /// <summary>Session token to its session id.</summary>
        public ConcurrentDictionary<string, string> IssuedTokens { get; } = new ConcurrentDictionary<string, string>();

        public ConcurrentDictionary<string, bool> IssuedSessionKeys { get; } = new ConcurrentDictionary<string, bool>();

        /// <summary>The request metadata in arrival order, with joined "authorization" values split apart.</summary>
        internal static IReadOnlyList<HeaderEntry> Headers(ServerCallContext context)
        {
            var entries = new List<HeaderEntry>();
            foreach (var entry in context.RequestHeaders)
            {
                if (entry.IsBinary) continue;
                if (entry.Key == "authorization")
                {
                    // HTTP/2 carries repeated values of one name joined by commas.
                    foreach (var part in entry.Value.Split(','))
                    {
                        entries.Add(new HeaderEntry(entry.Key, part.Trim()));
                    }
                }
                else
                {
                    entries.Add(new HeaderEntry(entry.Key, entry.Value));
                }
            }
            return entries;
        }

        /// <summary>Why the call's bearer token and session id are not good, or null.</summary>
        internal string? CheckToken(IReadOnlyList<HeaderEntry> headers)
        {
            string? sessionId = null;
            foreach (var h in headers)
            {
                if (h.Key == "authorization" && h.Value.StartsWith("Bearer ", StringComparison.Ordinal)
                    && IssuedTokens.TryGetValue(h.Value.Substring(7), out var id))
                {
                    sessionId = id;
                    break;
                }
            }
            if (sessionId == null) return "No valid session token.";
            foreach (var h in headers)
            {
                if (h.Key == "session-id") return h.Value == sessionId ? null : "The session-id does not belong to the token.";
            }
            return "No session-id.";
        }

        internal bool HasSessionKey(IReadOnlyList<HeaderEntry> headers)
        {
            foreach (var h in headers)
            {
                if (h.Key == "authorization" && h.Value.StartsWith("Bearer ", StringComparison.Ordinal)
                    && IssuedSessionKeys.ContainsKey(h.Value.Substring(7)))
                    return true;
            }
            return false;
        }
    }
}
