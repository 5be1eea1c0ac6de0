/*
 * Runs the base canvas's handling of a character change, then writes the new character's name as
 * the content.
 */
using Velmora.Runtime;

namespace Velmora.Sample
{
    /// <summary>Names the character the player is talking to.</summary>
    public class MultiCharCanvas : DemoCanvas
    {
        protected override void OnCharacterChanged(VelmoraCharacter? oldCharacter, VelmoraCharacter? newCharacter)
        {
            base.OnCharacterChanged(oldCharacter, newCharacter);
            // Literal takes only the name, leaving the colour tags as markup.
            if (newCharacter != null) SetContent("Now Talking to <color=green>" + Literal(newCharacter.CharacterName) + "</color>");
        }
    }
}
