using System;
using System.Collections;
using Platform;
using Velmora.Runtime;

namespace Velmora.Model
{
    /// <summary>
    /// Turns a character's model file into a scene object and attaches it to a character: the global
    /// one is the component of this kind on the global settings' avatar-loader object.
    /// </summary>
    public interface IAvatarLoader
    {
        /// <summary>Attaches <paramref name="model"/> (when given) under the character, installs its animator and announces the character.</summary>
        void ConfigureModel(VelmoraCharacter character, GameObject? model);

        /// <summary>A routine that loads a model from an address; none when the loader cannot.</summary>
        IEnumerator? Import(string url);

        /// <summary>The model built from the contents of a model file; none when they are not one.</summary>
        GameObject? LoadData(byte[] content);

        /// <summary>The model built from a model file; none when it is missing or not a model.</summary>
        GameObject? LoadData(string fileName);

        event Action<VelmoraCharacter> AvatarLoaded;
    }
}
