using System;
using System.Collections.Generic;

namespace Velmora.Model
{
    /// <summary>
    /// The authored face table of a character: the phoneme-to-viseme map that lip sync reads and the
    /// emotion expressions that the head animation blends in. A settings asset (JSON with these field
    /// names); <see cref="CreateDefault"/> gives the table for the service's IPA phonemes and the
    /// expressions of the default avatar.
    /// </summary>
    [Serializable]
    public class FacialAnimationData
    {
        public List<FacialAnimation> emotions = new List<FacialAnimation>();
        public List<PhonemeToViseme> p2vMap = new List<PhonemeToViseme>();

        /// <summary>The viseme of the first entry whose phoneme equals <paramref name="phoneme"/> exactly; -1 when there is none.</summary>
        public int VisemeOf(string? phoneme)
        {
            if (p2vMap == null) return -1;
            foreach (var entry in p2vMap)
            {
                if (entry != null && string.Equals(entry.phoneme, phoneme, StringComparison.Ordinal)) return entry.visemeIndex;
            }
            return -1;
        }

        /// <summary>
        /// IPA phonemes of English speech on the 15 visemes sil, PP, FF, TH, DD, kk, CH, SS, nn, RR, aa,
        /// E, I, O, U (0 to 14). A pause comes as the empty phoneme and shuts the mouth.
        /// </summary>
        public static FacialAnimationData CreateDefault()
        {
            var data = new FacialAnimationData();
            void Map(int viseme, params string[] phonemes)
            {
                foreach (var p in phonemes) data.p2vMap.Add(new PhonemeToViseme { phoneme = p, visemeIndex = viseme });
            }
            Map(Viseme.sil, "", "_", "sil");
            Map(Viseme.PP, "p", "b", "m");
            Map(Viseme.FF, "f", "v");
            Map(Viseme.TH, "θ", "ð");
            Map(Viseme.DD, "t", "d", "ɾ", "ʔ");
            Map(Viseme.kk, "k", "ɡ", "g", "ŋ", "h", "x");
            Map(Viseme.CH, "tʃ", "dʒ", "ʃ", "ʒ", "j");
            Map(Viseme.SS, "s", "z");
            Map(Viseme.nn, "n", "l", "n̩", "l̩", "ɫ");
            Map(Viseme.RR, "ɹ", "r", "ɚ", "ɝ", "ɜː", "ɜ");
            Map(Viseme.aa, "ɑː", "ɑ", "a", "aɪ", "aʊ", "æ", "ʌ", "ɐ", "ɑːɹ", "ɑɹ");
            Map(Viseme.E, "ɛ", "e", "eɪ", "ə", "ɛɹ", "eə");
            Map(Viseme.I, "ɪ", "i", "iː", "ɪɹ", "iə", "ᵻ");
            Map(Viseme.O, "ɔ", "ɔː", "o", "oʊ", "əʊ", "ɒ", "ɔɪ", "ɔːɹ", "oːɹ");
            Map(Viseme.U, "ʊ", "u", "uː", "w", "ʊɹ", "ʊə");

            // The expressions of the default avatar's face; "Neutral" names every shape they use, so
            // blending to it clears whatever was shown.
            void Expression(string emotion, params (string Shape, float Weight)[] shapes)
            {
                var facial = new FacialAnimation { emotion = emotion };
                foreach (var (shape, weight) in shapes) facial.morphStates.Add(new MorphState { morphName = shape, morphWeight = weight });
                data.emotions.Add(facial);
            }
            Expression("Neutral", Array.ConvertAll(ExpressionShapes, shape => (shape, 0f)));
            Expression("Joy", ("mouthSmile", 0.8f), ("eyesSquint", 0.3f), ("browOuterUp", 0.2f));
            Expression("Sadness", ("mouthFrown", 0.7f), ("browInnerUp", 0.8f), ("eyesSquint", 0.2f));
            Expression("Anger", ("browDown", 0.9f), ("mouthFrown", 0.4f), ("eyesSquint", 0.4f), ("noseSneer", 0.3f));
            Expression("Fear", ("browInnerUp", 0.8f), ("eyesWide", 0.7f), ("mouthFrown", 0.3f), ("jawOpen", 0.15f));
            Expression("Surprise", ("browInnerUp", 0.6f), ("browOuterUp", 0.9f), ("eyesWide", 0.9f), ("jawOpen", 0.4f));
            Expression("Disgust", ("noseSneer", 0.9f), ("mouthFrown", 0.4f), ("browDown", 0.5f), ("eyesSquint", 0.3f));
            Expression("Anticipation", ("browOuterUp", 0.4f), ("mouthSmile", 0.3f), ("eyesWide", 0.2f));
            return data;
        }

        /// <summary>The blend shapes the default expressions move (the default avatar's face has each of them after its visemes).</summary>
        public static readonly string[] ExpressionShapes =
        {
            "browInnerUp", "browDown", "browOuterUp", "eyesWide", "eyesSquint", "mouthSmile", "mouthFrown", "noseSneer", "jawOpen",
        };

        /// <summary>Viseme numbers of the default table (blend shape viseme_sil and the 14 after it).</summary>
        public static class Viseme
        {
            public const int sil = 0, PP = 1, FF = 2, TH = 3, DD = 4, kk = 5, CH = 6, SS = 7, nn = 8, RR = 9, aa = 10, E = 11, I = 12, O = 13, U = 14;
        }
    }
}
