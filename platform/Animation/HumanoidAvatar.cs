using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Names the humanoid bones of a model's hierarchy, so that an <see cref="Animator"/> can find its
/// head for the look-at pass and game code can ask for a bone (<see cref="Animator.GetBoneTransform"/>).
/// </summary>
public sealed class HumanoidAvatar
{
    private readonly Dictionary<HumanBone, string> _bones = new();

    public HumanoidAvatar(string name = "Avatar") => Name = name;

    public string Name { get; set; }

    /// <summary>The axis the face looks along in the head bone's own space (+Z unless the rig says otherwise).</summary>
    public Vector3 HeadForward { get; set; } = Vector3.UnitZ;

    /// <summary>Names the object under the animator that is <paramref name="bone"/>.</summary>
    public HumanoidAvatar Map(HumanBone bone, string objectName)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        _bones[bone] = objectName;
        return this;
    }

    public string? GetBoneName(HumanBone bone) => _bones.TryGetValue(bone, out var name) ? name : null;

    public IReadOnlyDictionary<HumanBone, string> Bones => _bones;
}
