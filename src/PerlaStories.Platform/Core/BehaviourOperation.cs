namespace PerlaStories.Platform;

/// <summary>
/// An operation of a behaviour class: a method without arguments that the game calls by its name (a
/// delayed call, a button), compiled into a call.
/// </summary>
/// <param name="Name">The method's name, as the game writes it.</param>
/// <param name="IsPublic">Whether the method is public: only public operations can be bound to buttons.</param>
/// <param name="Call">Calls the method on a behaviour of the class.</param>
public sealed record BehaviourOperation(string Name, bool IsPublic, Action<Behaviour> Call);
