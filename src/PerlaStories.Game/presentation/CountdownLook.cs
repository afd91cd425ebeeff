using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>Colours the countdown label: white numbers, a green "GO", with a little pop on every change.</summary>
public sealed class CountdownLook : Behaviour
{
    /// <summary>Colour of the numbers.</summary>
    public Vector4 numberColor = Vector4.One;
    /// <summary>Colour of "GO".</summary>
    public Vector4 goColor = new(0.231f, 0.808f, 0.675f, 1f);
    private string shown = string.Empty;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        TextLabel? label = SceneObject.Get<TextLabel>();
        if (label == null || ReferenceEquals(label.Text, shown))
        {
            return;
        }

        shown = label.Text;
        label.Color = shown == "GO" ? goColor : numberColor;
        if (shown.Length > 0)
        {
            Transform.LocalScale = new Vector3(1.4f);
            Tweens.Scale(Transform, Vector3.One, 0.3f);
        }
    }
}
