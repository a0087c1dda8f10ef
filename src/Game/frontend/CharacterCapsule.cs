using System.Globalization;
using Zeph.Engine.Core;
using Zeph.Engine.Mathematics;
using Zeph.Engine.Ui;
using Zeph.Game.Assets;
using Zeph.Game.Runner;
using Zeph.Game.Services;

namespace Zeph.Game.Frontend;

/// <summary>A character's capsule: owned (select or download), for sale at its price, locked until a level, or coming soon.</summary>
public class CharacterCapsule : BaseCapsule
{
    public const float kCenterSelectButtonLabelXPos = 0.0f;

    public UiSprite? Background;
    public UiSprite? Portrait;
    public UiLabel? LabelCharacterName;
    public SceneObject? ModelParent;
    public SceneObject? ButtonObject;
    public Transform? SelectButton;
    public Transform? SelectedButton;
    public UiLabel? SelectButtonLabel;
    public UiLabel? LabelStudent;
    public UiSprite? SpriteCoin;
    public SceneObject? NewLabelObject;

    public string SpriteName = "";
    public string ModelBundleId = "";
    public Template? ModelPrefab;
    public GameManager.Characters Character;

    private SceneObject? _3DModel;
    private UiButton[] _selectButtons = [];
    private float _startSelectButtonLabelXPosition;
    private bool _firstPass = true;

    public event Action<CharacterCapsule>? OnClick;

    public IReadOnlyList<UiButton> SelectButtons => _selectButtons;

    protected override void SetUp()
    {
        if (ButtonObject.IsAlive())
            _selectButtons = ButtonObject.GetComponentsInChildren<UiButton>(includeInactive: true);
    }

    protected override void BeforeFirstFrame()
    {
        base.BeforeFirstFrame();
        var fresh = GameData.Instance.CurrentPlayerData.NewUnlockedCharacters;
        if (NewLabelObject.IsAlive())
            NewLabelObject.SetActive(fresh.Contains((int)Character));
        fresh.Remove((int)Character);
    }

    /// <summary>Locked while coming soon, else until the player's level reaches the character's unlock level.</summary>
    public void UpdateValues()
    {
        IsLocked = IsComingSoon;
        if (!IsComingSoon)
            IsLocked = GameData.Instance.PlayerLevel < GameSettings_Data.GetUnlockedLevelOfCharacter(Character);
    }

    public bool IsOwned
    {
        get
        {
            var owned = GameData.Instance.CurrentPlayerData.CharacterLockStatus;
            int index = (int)Character;
            return index >= 0 && index < owned.Count && owned[index];
        }
    }

    public override void UpdateInterface()
    {
        if (_firstPass)
        {
            _firstPass = false;
            if (SelectButtonLabel.IsAlive())
                _startSelectButtonLabelXPosition = SelectButtonLabel.Transform.LocalPosition.X;
        }
        UpdateDownloadedStatus();
        bool selected = Character == GameManager.SelectedCharacter;
        bool owned = IsOwned;
        foreach (var button in _selectButtons)
        {
            if (button.IsAlive())
                button.IsEnabled = !selected;
        }
        var localization = QeltLocalization.Instance;
        if (LabelCharacterName.IsAlive())
        {
            LabelCharacterName.Text = GameManager.GetFullCharacterName(Character).ToUpperInvariant();
            QeltLocalize.AutoFitLabel(LabelCharacterName);
        }
        if (SelectButton.IsAlive())
            SelectButton.SceneObject.SetActive(!selected);
        if (SelectedButton.IsAlive())
            SelectedButton.SceneObject.SetActive(selected);
        if (SpriteCoin.IsAlive())
            SpriteCoin.SceneObject.SetActive(false);
        if (Portrait.IsAlive())
        {
            Portrait.Enabled = !string.IsNullOrEmpty(SpriteName);
            Portrait.SpriteName = SpriteName;
        }
        if (SelectButtonLabel.IsAlive())
        {
            if (owned)
            {
                SelectButtonLabel.Text = localization.GetValue(_isDownloaded ? "CharacterCapsule_Select" : "CharacterCapsule_Download");
                SetLabelX(SelectButtonLabel, kCenterSelectButtonLabelXPos);
            }
            else
            {
                SelectButtonLabel.Text = GameSettings_Data.GetPriceOfCharacter(Character).ToString(CultureInfo.InvariantCulture);
                SetLabelX(SelectButtonLabel, _startSelectButtonLabelXPosition);
                if (SpriteCoin.IsAlive())
                    SpriteCoin.SceneObject.SetActive(true);
            }
            QeltLocalize.AutoFitLabel(SelectButtonLabel);
        }
        if (LabelStudent.IsAlive())
        {
            if (_isComingSoon)
                LabelStudent.Text = localization.GetValue("CharacterCapsule_ComingSoon");
            else if (_isLocked)
                LabelStudent.Text = localization.FormatText(localization.GetValue("CharacterCapsule_Level"),
                    GameSettings_Data.GetUnlockedLevelOfCharacter(Character) + 1);
            else
                LabelStudent.Text = localization.GetValue("CharacterCapsule_Student");
            QeltLocalize.AutoFitLabel(LabelStudent);
        }
        base.UpdateInterface();
    }

    private static void SetLabelX(UiLabel label, float x)
    {
        var position = label.Transform.LocalPosition;
        label.Transform.LocalPosition = new Vector3(x, position.Y, position.Z);
    }

    /// <summary>Places the character's model under the model parent, once, when it needs no bundle.</summary>
    public void Load3DModel()
    {
        if (_3DModel.IsAlive() || !string.IsNullOrEmpty(ModelBundleId) || ModelPrefab is null || !ModelParent.IsAlive())
            return;
        var model = ModelPrefab.Instantiate(ModelParent.Transform);
        model.AddComponent<IdleBreakController>();
        model.Transform.LocalPosition = Vector3.Zero;
        model.Transform.LocalScale = Vector3.One;
        model.Transform.LocalRotation = Quaternion.Identity;
        SetLayer(model.Transform, ModelParent.Layer);
        _3DModel = model;
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.SceneObject.Layer = layer;
        for (int i = 0; i < transform.ChildCount; i++)
            SetLayer(transform.GetChild(i), layer);
    }

    /// <summary>The select buttons' handler.</summary>
    public void OnSelectClicked() => OnClick?.Invoke(this);
}
