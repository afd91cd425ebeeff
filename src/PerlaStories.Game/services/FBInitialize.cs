using PerlaStories.Platform;

namespace PerlaStories.Game.services;

/// <summary>Starts the social network's SDK when the start-up scene is created, and signals app activation.</summary>
public sealed class FBInitialize : Behaviour
{
    /// <inheritdoc />
    protected override void Awake()
    {
        SocialSdk social = Engine.Social;
        if (social.IsInitialized)
        {
            Log.Write("Already initialized, signal an app activation App Event");
            social.ActivateApp();
            return;
        }

        social.Init(InitCallback, OnHideGame);
        Log.Write("Initialize the Facebook SDK");
    }

    private void InitCallback()
    {
        if (Engine.Social.IsInitialized)
        {
            Engine.Social.ActivateApp();
        }
        else
        {
            Log.Write("Failed to Initialize the Facebook SDK");
        }
    }

    // The SDK hides the game behind its own interface (or the window loses focus): game time stands still.
    private void OnHideGame(bool isGameShown) => Engine.Time.TimeScale = isGameShown ? 1f : 0f;
}
