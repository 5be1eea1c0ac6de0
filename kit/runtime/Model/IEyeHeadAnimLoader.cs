using Platform;

namespace Velmora.Model
{
    /// <summary>Sets up detailed head and eye movement for a character's avatar once it is attached.</summary>
    public interface IEyeHeadAnimLoader
    {
        void SetupHeadMovement(GameObject avatar);
    }
}
