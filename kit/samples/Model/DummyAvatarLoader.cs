using System;
using System.Collections;
using Platform;
using Velmora.Runtime;

namespace Velmora.Model.Sample
{
    /// <summary>An avatar loader that loads nothing: characters stay as they are and are announced at once.</summary>
    public class DummyAvatarLoader : Behaviour, IAvatarLoader
    {
        public event Action<VelmoraCharacter>? AvatarLoaded;

        public void ConfigureModel(VelmoraCharacter character, GameObject? model)
        {
            _ = model;
            AvatarLoaded?.Invoke(character);
        }

        public IEnumerator? Import(string url) => null;

        public GameObject? LoadData(byte[] content) => null;

        public GameObject? LoadData(string fileName) => null;
    }
}
