using System.Runtime.CompilerServices;

namespace PerlaStories.Platform;

/// <summary>
/// The check of the references behaviours cannot work without. When a scene (or a copy of a template) is
/// built, before any creation step runs, every behaviour built names its required references through
/// <see cref="Behaviour"/>'s wiring check; if any is missing the build fails with one message that names,
/// for each, the behaviour, its object and the field. Nothing is allocated while everything is there.
/// </summary>
public sealed class Wiring
{
    private readonly List<(Behaviour? Owner, string What)> missing = [];
    private Behaviour? current;

    internal Wiring()
    {
    }

    /// <summary>Requires <paramref name="reference"/> to be set; <paramref name="field"/> is its name (the argument's text by default).</summary>
    public void Require<T>(T? reference, [CallerArgumentExpression(nameof(reference))] string field = "")
        where T : class
    {
        if (reference is null)
        {
            missing.Add((current, field + " is not set"));
        }
    }

    /// <summary>Requires <paramref name="reference"/> to be set and to carry a <typeparamref name="TBehaviour"/>.</summary>
    public void RequireWith<TBehaviour>(SceneObject? reference, [CallerArgumentExpression(nameof(reference))] string field = "")
        where TBehaviour : Behaviour
    {
        if (reference is null)
        {
            missing.Add((current, field + " is not set"));
        }
        else if (reference.Get<TBehaviour>() == null)
        {
            missing.Add((current, $"{field} ('{reference.Name}') has no {typeof(TBehaviour).Name}"));
        }
    }

    /// <summary>"Type on 'object': field", the way a missing reference is named.</summary>
    internal static string Describe(Behaviour? owner, string field) =>
        owner == null ? field : $"{owner.GetType().Name} on '{owner.SceneObject.Name}': {field}";

    /// <summary>Checks the behaviours of <paramref name="objects"/> from <paramref name="start"/> on; throws when any reference is missing.</summary>
    internal void Check(Scene scene, IReadOnlyList<SceneObject> objects, int start)
    {
        for (int i = start; i < objects.Count; i++)
        {
            IReadOnlyList<Behaviour> behaviours = objects[i].Behaviours;
            for (int k = 0; k < behaviours.Count; k++)
            {
                Check(behaviours[k]);
            }
        }

        ThrowIfMissing(scene);
    }

    /// <summary>Checks one behaviour added to a live scene; throws when a reference is missing.</summary>
    internal void Check(Scene scene, Behaviour behaviour)
    {
        Check(behaviour);
        ThrowIfMissing(scene);
    }

    private void Check(Behaviour behaviour)
    {
        current = behaviour;
        behaviour.CallCheckWiring(this);
        current = null;
    }

    private void ThrowIfMissing(Scene scene)
    {
        if (missing.Count == 0)
        {
            return;
        }

        // One clause per behaviour: "GameManager on 'GameManager': camera1 is not set, fadeImage is not set".
        var message = new System.Text.StringBuilder($"Scene '{scene.Name}' is missing wiring: ");
        for (int i = 0; i < missing.Count; i++)
        {
            (Behaviour? owner, string what) = missing[i];
            bool sameOwner = i > 0 && ReferenceEquals(missing[i - 1].Owner, owner);
            message.Append(i == 0 ? string.Empty : sameOwner ? ", " : "; ");
            message.Append(sameOwner ? what : Describe(owner, what));
        }

        missing.Clear();
        throw new MissingWiringException(message.ToString());
    }
}
