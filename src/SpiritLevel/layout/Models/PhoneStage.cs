using System.Numerics;
using SpiritLevel.Platform;

namespace SpiritLevel.Layout.Models;

/// <summary>The calibration phone on its table: the animated handset ("Phone") and the surface it rests on.</summary>
internal static class PhoneStage
{
    public const string StageName = "PhoneStage";
    public const string PhoneName = "Phone";

    /// <summary>Builds the stage under <paramref name="parent"/>, its frame level and at <paramref name="worldPosition"/>; returns the phone.</summary>
    public static SceneObject Build(SceneObject parent, Vector3 worldPosition)
    {
        var stage = new SceneObject(StageName);
        parent.AddChild(stage);
        stage.Transform.Position = worldPosition;
        stage.Transform.Rotation = Quaternion.Identity;

        Part.Add(stage, "PhoneTable", new Vector3(0, PhonePoses.TableTop - 0.07f, 0.4f),
            new MeshBuilder().RoundedBox(Vector3.Zero, new Vector3(5.2f, 0.14f, 3.6f), 0.05f).Build("PhoneTable"), PhoneMaterials.Table());

        var phone = new SceneObject(PhoneName);
        stage.AddChild(phone);
        PhoneModel.BuildParts(phone);
        var animator = phone.AddComponent<Animator>();
        foreach (var pose in PhonePoses.All) animator.AddState(pose);
        animator.Play(Animator.StringToHash(PhonePoses.All[0].Name));
        return phone;
    }
}
