using LugnutRally.Engine.Input;
using LugnutRally.Engine.Objects;
using LugnutRally.Engine.Timing;
using LugnutRally.Game.Localisation;
using LugnutRally.Game.Ui;
using EngineInput = LugnutRally.Engine.Input.Input;

namespace LugnutRally.Game.Menus.Options;

/// <summary>
/// Waits for the next key (key slots) or pad button (pad slots) and binds it to the chosen gesture;
/// one already in use or kept for the menus is refused with a toast. Slots count keys first:
/// 0..<see cref="InputBindings.KeySlots"/>-1 are keys, the next <see cref="InputBindings.PadSlots"/> pad buttons.
/// </summary>
public sealed class RemapListener : Behaviour
{
    public Toast? toast;
    public Action? refresh;
    private VirtualButton action;
    private int slot = -1;
    private int armedFrame;
    private bool backTaken;

    private static readonly PadButton[] PadButtons = Enum.GetValues<PadButton>();

    public static int PadSlot(int padSlot) => InputBindings.KeySlots + padSlot;

    public static bool IsPadSlot(int slot) => slot >= InputBindings.KeySlots;

    public bool Listening => slot >= 0;

    public bool IsListening(VirtualButton a, int s) => slot == s && action == a;

    public void Listen(VirtualButton a, int s)
    {
        (action, slot) = (a, s);
        // The click that started listening must not be read as the new key.
        armedFrame = Time.frameCount;
        FocusNavigator.instance?.HoldInput();
        refresh?.Invoke();
    }

    public void Cancel()
    {
        slot = -1;
        refresh?.Invoke();
    }

    /// <summary>
    /// True once after a back press ended the wait: that press answered the remap and must not
    /// also close the screen (the back table acts on the key's release, a few frames later).
    /// </summary>
    public bool TakeBackPress()
    {
        if (!backTaken) return false;
        backTaken = false;
        return true;
    }

    protected override void Update()
    {
        if (backTaken && !EngineInput.GetKey(KeyCode.Escape) && !EngineInput.GetKeyUp(KeyCode.Escape)) backTaken = false;
        if (slot < 0) return;
        // While waiting, the arrows, Space and the pad's buttons are the answer, not menu moves.
        FocusNavigator.instance?.HoldInput();
        if (Time.frameCount <= armedFrame + 1) return;
        if (IsPadSlot(slot))
        {
            // The pad's back button is also an Escape press this frame: refuse it rather than just cancel.
            if (EngineInput.GetPadButtonDown(PadButton.East)) { backTaken = true; OfferPad(PadButton.East); return; }
            if (EngineInput.GetKeyDown(KeyCode.Escape)) { backTaken = true; Cancel(); return; }
            foreach (var b in PadButtons)
            {
                if (b == PadButton.None || !EngineInput.GetPadButtonDown(b)) continue;
                OfferPad(b);
                return;
            }
            return;
        }
        if (EngineInput.GetKeyDown(KeyCode.Escape)) { backTaken = true; Cancel(); return; }
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
        {
            if (!EngineInput.GetKeyDown(k)) continue;
            Offer(k);
            return;
        }
    }

    /// <summary>Tries a key for the waiting key slot: bound, or refused with the reason.</summary>
    public BindResult Offer(KeyCode key)
    {
        if (slot < 0 || IsPadSlot(slot)) return BindResult.NotRemappable;
        var result = PlayerOptions.BindKey(action, slot, key, out _);
        Finish(result, TextRows.SetKeyInUse, TextRows.SetKeyReserved);
        return result;
    }

    /// <summary>Tries a pad button for the waiting pad slot.</summary>
    public BindResult OfferPad(PadButton button)
    {
        if (!IsPadSlot(slot)) return BindResult.NotRemappable;
        var result = PlayerOptions.BindPad(action, slot - InputBindings.KeySlots, button, out _);
        Finish(result, TextRows.SetButtonInUse, TextRows.SetButtonReserved);
        return result;
    }

    private void Finish(BindResult result, int inUseRow, int reservedRow)
    {
        if (result != BindResult.Bound) toast?.Show(result == BindResult.Conflict ? inUseRow : reservedRow);
        slot = -1;
        FocusNavigator.instance?.HoldInput();
        refresh?.Invoke();
    }
}
