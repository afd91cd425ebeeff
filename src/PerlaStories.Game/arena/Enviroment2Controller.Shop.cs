using PerlaStories.Game.flow;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

// The controller's shop and start: carriers and time bought, the buy-carrier controls marked, and the
// countdown from TAP TO START to "GO".
public sealed partial class Enviroment2Controller
{
    /// <summary>Hides the shop and starts the countdown.</summary>
    public void tapToStart()
    {
        if (!shopOpen)
        {
            return;
        }

        shopOpen = false;

        // A tap within the shop's 3 s widening ends it: otherwise the camera would zoom to 7, drift back toward 8 and return to 7 at GO.
        Tweens.OrthographicSize(ArenaCamera, 7f, 1f, replace: true);
        JoyStic.SetActive(false);
        CountDown = 3;
        iteamPanel.SetActive(false);
        Tweens.Reveal(DisplayMsg, Instruction, 0.1f);
        StartGame();
    }

    /// <summary>Buys one more carrier, created at the next creation mark.</summary>
    public void InstatiatePlayer()
    {
        // Beyond the marks or the carrier slots there is nowhere to put one: refused before any payment.
        if (!CanAddCarrier)
        {
            Sound.Play(GameSounds.Buzz);
            return;
        }

        if (!flow.CanBuyCarrier)
        {
            Sound.Play(GameSounds.Buzz);
            return;
        }

        GameManager manager = GameManager.Shared;
        if (instatiateNumber != 0)
        {
            RestartMoneyEffect(manager);
        }

        int slot = instatiateNumber;
        flow.BuyCarrier();
        SceneObject carrier = Scene.Instantiate(sticCharacter, instatiatePos[slot].Transform.Position);
        manager.TotalPlayer[slot] = carrier;
        ShowCarrierOffer();
    }

    /// <summary>Buys one more time level: 30 s more playing time.</summary>
    public void AddGameTime()
    {
        if (!flow.CanBuyTime)
        {
            Sound.Play(GameSounds.Buzz);
            return;
        }

        RestartMoneyEffect(GameManager.Shared);
        flow.BuyTime();
        Scene.Require<GameTimer>().UpgradeTime();
    }

    private void AddOldCharacter(int instNumber)
    {
        SceneObject carrier = Scene.Instantiate(sticCharacter, instatiatePos[instNumber].Transform.Position);
        GameManager.Shared.TotalPlayer[instNumber] = carrier;
    }

    private void StartGame() => InvokeRepeating(nameof(startTiming), 0.01f, 1f);

    private void startTiming()
    {
        if (CountDown > 0)
        {
            Sound.Play(GameSounds.Tick);
            DisplayCountDown.Text = NumberText.Of(CountDown);
            CountDown--;
            return;
        }

        CancelInvoke(nameof(startTiming));
        isGameStart = true;
        Scene.Require<GameTimer>().UpgradeTime();
        clearCountDown ??= () => DisplayCountDown.Text = string.Empty;
        Tweens.OrthographicSize(ArenaCamera, 7f, 1f, clearCountDown);
        Tweens.Reveal(DisplayMsg, string.Empty, 0f);
        DisplayCountDown.Text = "GO";
        Sound.Play(GameSounds.Go);
        JoyStic.SetActive(true);
    }

    // The buy-carrier controls of the purchase panel are greyed out once no mark or slot is left.
    private void ShowCarrierOffer()
    {
        bool more = CanAddCarrier;
        MarkCarrierControls(iteamPanel, more);
    }

    private void MarkCarrierControls(SceneObject root, bool more)
    {
        Button? control = root.Get<Button>();
        if (control != null && ReferenceEquals(control.Target, this) && control.Operation == nameof(InstatiatePlayer))
        {
            control.Interactable = more;
            control.Look = more ? ButtonLook.Normal : ButtonLook.Disabled;
        }

        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            MarkCarrierControls(root.GetChild(i), more);
        }
    }

    private static void RestartMoneyEffect(GameManager manager)
    {
        manager.moneyfx.SetActive(false);
        manager.moneyfx.SetActive(true);
        manager.Engine.Sound.Play(GameSounds.Coins);
    }
}
