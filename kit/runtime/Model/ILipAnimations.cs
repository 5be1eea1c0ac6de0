using Platform;

namespace Velmora.Model
{
    /// <summary>What a lip-sync component offers: a face model to drive, and starting and stopping.</summary>
    public interface ILipAnimations
    {
        void ConfigureModel(GameObject model);

        void StartLipSync();

        void StopLipSync();
    }
}
