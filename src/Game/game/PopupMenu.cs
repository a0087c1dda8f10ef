using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Game.Gamelib;
using Zeph.Game.Services;

namespace Zeph.Game.Runner;

/// <summary>
/// The confirmation dialog shared by every scene: a title, a text and either one OK button or Yes and No buttons.
/// Built from its template on first use under the scene's window manager; answers through class-wide callbacks.
/// </summary>
public class PopupMenu : UIWindow
{
    public delegate void PopupMenuClickDelegate(bool isYes);

    public delegate void PopupMenuOkDelegate();

    public const string kPopupResourcePath = "UIWindow/PopupDialog";
    public const string kInstanceName = "PopupMenuSingleton";

    private static PopupMenu? _instance;
    private static PopupMenuClickDelegate? _clickEvent;
    private static PopupMenuOkDelegate? _clickOkEvent;
    private static bool _popupActive;

    private QeltLocalize? _titleLabel;
    private QeltLocalize? _contentLabel;
    private SceneObject? _twoButtonParent;
    private SceneObject? _oneButtonParent;
    private QeltLocalize? _oneButtonKey;
    private QeltLocalize? _twoButtonYesKey;
    private QeltLocalize? _twoButtonNoKey;

    private string _okDefaultKey = "";
    private string _yesDefaultKey = "";
    private string _noDefaultKey = "";

    public QeltLocalize? TitleLabel { get => _titleLabel; set => _titleLabel = value; }

    public QeltLocalize? ContentLabel { get => _contentLabel; set => _contentLabel = value; }

    public SceneObject? TwoButtonParent { get => _twoButtonParent; set => _twoButtonParent = value; }

    public SceneObject? OneButtonParent { get => _oneButtonParent; set => _oneButtonParent = value; }

    public QeltLocalize? OneButtonKey { get => _oneButtonKey; set => _oneButtonKey = value; }

    public QeltLocalize? TwoButtonYesKey { get => _twoButtonYesKey; set => _twoButtonYesKey = value; }

    public QeltLocalize? TwoButtonNoKey { get => _twoButtonNoKey; set => _twoButtonNoKey = value; }

    /// <summary>True from <see cref="Open"/> to <see cref="Close"/>.</summary>
    public static bool PopupActive => _popupActive;

    /// <summary>Whether an instance exists in the current scene.</summary>
    public static bool IsValid => _instance.IsAlive();

    /// <summary>The scene's popup, built from its template on first use; none when the template is missing.</summary>
    public static PopupMenu? Instance
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Build();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    /// <summary>A Yes/No popup when a click callback is given, else a one-button popup.</summary>
    public static void ShowPopup(string title, string content, PopupMenuClickDelegate? clickEvent, bool useParamAsButtons = false, params string[]? formatData)
    {
        var popup = Instance;
        if (popup is null)
            return;
        if (clickEvent is not null)
            _clickEvent += clickEvent;
        popup.Init(title, content, clickEvent is null, useParamAsButtons, formatData);
        popup.Open();
    }

    /// <summary>A one-button popup calling the OK callback when answered.</summary>
    public static void ShowPopup(string title, string content, PopupMenuOkDelegate? okEvent, bool useParamAsButtons = false, params string[]? formatData)
    {
        var popup = Instance;
        if (popup is null)
            return;
        if (okEvent is not null)
            _clickOkEvent += okEvent;
        popup.Init(title, content, true, useParamAsButtons, formatData);
        popup.Open();
    }

    /// <summary>A one-button popup without callback.</summary>
    public static void ShowPopup(string title, string content, bool useParamAsButtons = false, params string[]? formatData) =>
        ShowPopup(title, content, (PopupMenuOkDelegate?)null, useParamAsButtons, formatData);

    /// <summary>Shows the popup again with Yes and No buttons and no format data.</summary>
    public void Reopen(string title, string content, PopupMenuClickDelegate? clickEvent)
    {
        if (clickEvent is not null)
            _clickEvent += clickEvent;
        Init(title, content, false, false, null);
        Open();
    }

    /// <summary>Moves the texts and button groups along their local depth axis.</summary>
    public void incrementZCoordinates(float z)
    {
        MoveZ(_titleLabel, z);
        MoveZ(_contentLabel, z);
        MoveZ(_twoButtonParent?.Transform, z);
        MoveZ(_oneButtonParent?.Transform, z);
    }

    public void Init(string title, string content, bool oneButton, bool useParamAsButtons, string[]? formatData)
    {
        SetKey(_oneButtonKey, _okDefaultKey);
        SetKey(_twoButtonYesKey, _yesDefaultKey);
        SetKey(_twoButtonNoKey, _noDefaultKey);

        if (!useParamAsButtons)
        {
            if (_contentLabel.IsAlive())
                _contentLabel.RuntimeParams = formatData is null ? [] : formatData.Cast<object?>().ToArray();
        }
        else if (formatData is not null)
        {
            if (oneButton)
            {
                if (formatData.Length > 0)
                    SetKey(_oneButtonKey, formatData[0]);
            }
            else if (formatData.Length >= 2)
            {
                SetKey(_twoButtonYesKey, formatData[0]);
                SetKey(_twoButtonNoKey, formatData[1]);
            }
        }

        SetKey(_contentLabel, content);
        SetKey(_titleLabel, title);
        if (_twoButtonParent.IsAlive())
            _twoButtonParent.SetActive(!oneButton);
        if (_oneButtonParent.IsAlive())
            _oneButtonParent.SetActive(oneButton);
    }

    public override void Open()
    {
        base.Open();
        _popupActive = true;
    }

    public override void Close()
    {
        base.Close();
        _popupActive = false;
        _clickEvent = null;
    }

    public void ClickOnYes() => Dispose(true);

    public void ClickOnNo() => Dispose(false);

    public void ClickOnOk() => Dispose(false);

    /// <summary>Answers the showing: click callbacks with the result, then OK callbacks, then closes.</summary>
    public void Dispose(bool result)
    {
        var click = _clickEvent;
        _clickEvent = null;
        click?.Invoke(result);
        var ok = _clickOkEvent;
        _clickOkEvent = null;
        ok?.Invoke();
        Close();
    }

    public override bool HandlesBackKey => IsOpenedOrOpening;

    /// <summary>Back answers No once the popup is open; during its opening it is swallowed.</summary>
    public override void OnBackKey()
    {
        if (!IsInTransition)
            Dispose(false);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
            _popupActive = false;
        }
    }

    private static PopupMenu? Build()
    {
        var popup = GameObjectTools.InstanciateFromRessource<PopupMenu>(kPopupResourcePath);
        if (!popup.IsAlive())
            return null;
        popup.SceneObject.Name = kInstanceName;
        ParentUnderWindowManager(popup.Transform);
        popup._okDefaultKey = popup._oneButtonKey.IsAlive() ? popup._oneButtonKey.Key : "";
        popup._yesDefaultKey = popup._twoButtonYesKey.IsAlive() ? popup._twoButtonYesKey.Key : "";
        popup._noDefaultKey = popup._twoButtonNoKey.IsAlive() ? popup._twoButtonNoKey.Key : "";
        return popup;
    }

    /// <summary>Makes a popup a child of the window manager's object, keeping its template's local pose.</summary>
    internal static void ParentUnderWindowManager(Transform popup)
    {
        var manager = UIManager.Instance;
        if (!manager.IsAlive())
            return;
        var position = popup.LocalPosition;
        var rotation = popup.LocalRotation;
        var scale = popup.LocalScale;
        popup.SetParent(manager.Transform, keepWorldPose: false);
        popup.LocalPosition = position;
        popup.LocalRotation = rotation;
        popup.LocalScale = scale;
    }

    private static void SetKey(QeltLocalize? label, string key)
    {
        if (label.IsAlive())
            label.Key = key;
    }

    private static void MoveZ(Component? target, float z)
    {
        if (!target.IsAlive())
            return;
        var position = target.Transform.LocalPosition;
        target.Transform.LocalPosition = new Vector3(position.X, position.Y, position.Z + z);
    }

    internal static void ResetPopupStatics()
    {
        _instance = null;
        _clickEvent = null;
        _clickOkEvent = null;
        _popupActive = false;
    }
}
