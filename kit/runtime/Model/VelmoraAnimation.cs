using Platform.Animation;
using Velmora.Runtime;
using Velmora.Util;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;

namespace Velmora.Model
{
    /// <summary>An animation component of a character's avatar: the avatar loader hands it the animator it installs.</summary>
    public interface VelmoraAnimation
    {
        Animator? Animator { get; set; }

        VelmoraCharacter? Character { get; set; }

        void HandleMainStatus(AnimMainStatus status);

        void HandleEmotion(SpaffCode spaffCode);

        void HandleGesture(GestureType gesture);
    }
}
