/*
 * Builds the consent card and the component that asks through it. Build hands the card's root to a
 * ConsentForm, which registers itself in Awake as the presenter of the local consent service.
 * ShowConsentForm then keeps the caller's callback and shows the card, and either button ends in
 * Answer, which hides the card and passes true or false to that callback.
 */
using System.Numerics;
using Threefold.Engine.Scenes;
using Threefold.Engine.Services;
using Threefold.Engine.Services.Local;
using Threefold.Engine.UI;
using Threefold.Game.Text;

namespace Threefold.Game.Shell.Panels;

public sealed record ConsentPanelParts(GameObject Root, UiImage Card, UiButton Accept, UiButton Decline, ConsentForm Form) : IFocusPanel
{
    public IReadOnlyList<UiButton> Main => [Accept, Decline];
}

/// <summary>The consent question as the game's own modal: accept or decline, asked once and remembered by the consent service.</summary>
public static class ConsentPanel
{
    public static ConsentPanelParts Build(GameObject canvas)
    {
        var topCentre = new Vector2(0.5f, 1f);
        var bottomCentre = new Vector2(0.5f, 0f);
        var card = UiKit.CardPanel(canvas, UiNames.ConsentPanel, new Vector2(860, 900), out var root);
        UiKit.Text(card.GameObject, "Title", Texts.Of("Consent.Title"), 70f).Place(topCentre, new Vector2(0, -60), new Vector2(780, 100), topCentre);
        UiKit.Text(card.GameObject, "Body", Texts.Of("Consent.Body"), 42f, UiKit.InkSoft, bold: false, wrap: true)
            .Place(topCentre, new Vector2(0, -190), new Vector2(760, 380), topCentre);
        // Added to the canvas, which is always shown: the form must be reachable before its panel first opens.
        var form = canvas.AddComponent<ConsentForm>();
        form.panel = root;
        var accept = UiKit.Button(card.GameObject, UiNames.AcceptButton, Texts.Of("Consent.Accept"), form.Accept);
        accept.Place(bottomCentre, new Vector2(-190, 70), new Vector2(340, 136), bottomCentre);
        var decline = UiKit.Button(card.GameObject, UiNames.DeclineButton, Texts.Of("Consent.Decline"), form.Decline, primary: false);
        decline.Place(bottomCentre, new Vector2(190, 70), new Vector2(340, 136), bottomCentre);
        return new ConsentPanelParts(root, card, accept, decline, form);
    }
}

/// <summary>Shows the consent service's question in the modal and hands the answer back.</summary>
public sealed class ConsentForm : Component, IConsentFormPresenter
{
    public GameObject? panel;

    private LocalConsentService? _service;
    private Action<bool>? _answered;

    /// <summary>
    /// True from a successful ShowConsentForm until Answer runs; it follows the kept callback, not
    /// whether the card is visible.
    /// </summary>
    public bool IsAsking => _answered is not null;

    protected override void Awake()
    {
        // The cast gives null for a missing service or another implementation, and the form then
        // registers nowhere.
        _service = Host.Services.TryGet<IConsentService>() as LocalConsentService;
        if (_service is not null) _service.FormPresenter = this;
    }

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this form, so a presenter that has since
        // replaced it stays registered.
        if (_service is not null && ReferenceEquals(_service.FormPresenter, this)) _service.FormPresenter = null;
    }

    /// <summary>
    /// Returns null once the card is up, or a reason in words when there is no panel; in that case
    /// the callback is neither kept nor called.
    /// </summary>
    public string? ShowConsentForm(Action<bool> answered)
    {
        if (panel is null) return "No panel to ask in.";
        _answered = answered;
        panel.SetActive(true);
        return null;
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool accepted)
    {
        panel?.SetActive(false);
        // The field is emptied before the call, so IsAsking is already false inside the callback
        // and a question asked from there is not wiped out afterwards. A second press finds null
        // and reports nothing.
        var answered = _answered;
        _answered = null;
        answered?.Invoke(accepted);
    }
}
