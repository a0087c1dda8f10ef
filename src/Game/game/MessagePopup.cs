using Zeph.Engine.Core;
using Zeph.Engine.Platform;
using Zeph.Engine.Ui;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// A message box shared by every scene: a localized text that stays until closed, or closes itself after a time of
/// game time (so it stands still while the game is paused).
/// </summary>
public class MessagePopup : UIWindow
{
    public delegate void MessagePopupClickDelegate();

    public const string kPopupResourcePath = "UIWindow/MessageDialog";
    public const string kInstanceName = "PopupMessage";

    private static MessagePopup? _instance;
    private static MessagePopupClickDelegate? _clickEvent;

    private UiLabel? _contentLabel;
    private Timer _timer = new();
    private bool _autoClose;

    public UiLabel? ContentLabel { get => _contentLabel; set => _contentLabel = value; }

    public static bool IsValid => _instance.IsAlive();

    /// <summary>The scene's message popup, built from its template on first use; none when the template is missing.</summary>
    public static MessagePopup? Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Build();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    /// <summary>Whether the popup closes itself when its timer runs out.</summary>
    public bool AutoClose => _autoClose;

    /// <summary>Shows the localized message formatted with the arguments until it is closed.</summary>
    public static void ShowPopup(string messageKey, MessagePopupClickDelegate? clickEvent, params object?[]? args) =>
        Instance?.StartPopup(messageKey, clickEvent, args ?? []);

    /// <summary>Shows the localized message and closes it after that much game time.</summary>
    public static void ShowPopup(string message, float timeToShow, MessagePopupClickDelegate? clickEvent)
    {
        var popup = Instance;
        if (popup is null)
            return;
        popup.StartPopup(message, clickEvent, []);
        popup._timer.Start(timeToShow);
        popup._autoClose = true;
    }

    /// <summary>Closes the popup when one exists, calling its close callbacks.</summary>
    public static void CloseCurrentPopup()
    {
        if (_instance.IsAlive())
            _instance.Dispose();
    }

    public virtual void Init(string contentKey, object?[] args)
    {
        var localization = QeltLocalization.Instance;
        string? text = localization.GetValue(contentKey, out bool failed);
        if (failed || text is null)
        {
            EngineLog.Error(string.Format("MessagePopup - key {0} not found in {1}", contentKey, localization.CurrentLanguage));
            return;
        }
        if (_contentLabel.IsAlive())
            _contentLabel.Text = args.Length > 0 ? localization.FormatText(text, args) : text;
    }

    public void ClickClose() => Dispose();

    /// <summary>Calls the close callbacks, forgets them and closes.</summary>
    public void Dispose()
    {
        var click = _clickEvent;
        _clickEvent = null;
        click?.Invoke();
        Close();
    }

    public override void Close()
    {
        base.Close();
        _clickEvent = null;
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    public override void OnBackKey()
    {
        if (!IsInTransition)
            Dispose();
    }

    protected override void FrameStep()
    {
        base.FrameStep();
        if (IsInTransition || !IsOpened || !_autoClose)
            return;
        _timer.Update(EngineTime.DeltaTime);
        if (_timer.IsDone())
            Dispose();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private void StartPopup(string contentKey, MessagePopupClickDelegate? clickEvent, object?[] args)
    {
        if (clickEvent is not null)
            _clickEvent += clickEvent;
        Init(contentKey, args);
        Open();
        _autoClose = false;
    }

    private static MessagePopup? Build()
    {
        var popup = GameObjectTools.InstanciateFromRessource<MessagePopup>(kPopupResourcePath);
        if (!popup.IsAlive())
            return null;
        popup.SceneObject.Name = kInstanceName;
        PopupMenu.ParentUnderWindowManager(popup.Transform);
        popup._timer = new Timer();
        popup.SceneObject.SetActive(false);
        return popup;
    }

    internal static void ResetPopupStatics()
    {
        _instance = null;
        _clickEvent = null;
    }
}
