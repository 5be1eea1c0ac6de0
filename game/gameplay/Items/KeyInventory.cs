using System;
using System.Collections.Generic;
using Platform;

namespace Game.Gameplay;

/// <summary>The passes of the keys picked up so far; a key is never used up.</summary>
public class KeyInventory : Behaviour
{
    public static KeyInventory? instance;

    public List<string> allKeyPass = new();

    protected override void Awake()
    {
        // The first inventory of a scene stays the one used; a later one is left alone.
        if (instance == null) instance = this;
    }

    public void AddKey(string newKeyPass) => allKeyPass.Add(newKeyPass);

    /// <summary>The stored pass equal to <paramref name="keyPass"/>, or null when no such key was picked up.</summary>
    public string? GetKeyWithPath(string keyPass)
    {
        foreach (var pass in allKeyPass)
        {
            if (string.Equals(pass, keyPass, StringComparison.Ordinal)) return pass;
        }
        return null;
    }
}
