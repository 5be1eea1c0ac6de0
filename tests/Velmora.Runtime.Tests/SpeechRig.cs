using System.Collections.Generic;
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Velmora.Audio;
using Velmora.Model;
using Velmora.Packets;

namespace Velmora.Runtime.Tests
{
    /// <summary>A character made able to speak: audio source, playback, a face with viseme shapes and lip sync.</summary>
    public sealed class SpeechRig
    {
        /// <summary>Shapes before the visemes, so viseme v is shape 2 + v.</summary>
        public static readonly string[] FaceShapes = Shapes(true);

        public SpeechRig(VelmoraCharacter character, bool withSilenceShape = true)
        {
            Character = character;
            Source = character.GameObject.AddComponent<AudioSource>();
            Audio = character.GameObject.AddComponent<AudioInteraction>();
            var face = new GameObject("Face", character.Transform);
            Face = face.AddComponent<SkinnedMeshRenderer>();
            var skin = new MeshSkin(1);
            foreach (var name in Shapes(withSilenceShape)) skin.AddBlendShape(name, new Vector3[1]);
            Face.Skin = skin;
            Lip = character.GameObject.AddComponent<VelmoraLipAnimation>();
            Audio.OnAudioStarted += id => Started.Add((id, Time.SinceStart, character.CurrentAudioRemainingTime));
            Audio.OnAudioFinished += () => Finished.Add(Time.SinceStart);
        }

        public VelmoraCharacter Character { get; }

        public AudioSource Source { get; }

        public AudioInteraction Audio { get; }

        public SkinnedMeshRenderer Face { get; }

        public VelmoraLipAnimation Lip { get; }

        /// <summary>Each start with its packet id, the world time and the play time it set.</summary>
        public List<(PacketId Id, float At, float Length)> Started { get; } = new List<(PacketId, float, float)>();

        public List<float> Finished { get; } = new List<float>();

        /// <summary>The weight of viseme <paramref name="viseme"/> (0 = silence).</summary>
        public float Viseme(int viseme) => Face.GetBlendShapeWeight(Lip.VisemeIndex + viseme);

        /// <summary>The spoken viseme with the highest weight, or -1 when none is above <paramref name="threshold"/>.</summary>
        public int TopViseme(float threshold = 0.05f)
        {
            int top = -1;
            float best = threshold;
            for (int v = 1; v < VelmoraLipAnimation.k_VisemeLength; v++)
            {
                if (Viseme(v) > best)
                {
                    best = Viseme(v);
                    top = v;
                }
            }
            return top;
        }

        private static string[] Shapes(bool withSilenceShape)
        {
            var names = new List<string>();
            if (withSilenceShape) names.AddRange(new[] { "eyeBlinkLeft", "eyeBlinkRight" });
            foreach (var v in new[] { "sil", "PP", "FF", "TH", "DD", "kk", "CH", "SS", "nn", "RR", "aa", "E", "I", "O", "U" })
            {
                names.Add(withSilenceShape || v != "sil" ? "viseme_" + v : "mouthClosed");
            }
            return names.ToArray();
        }
    }
}
