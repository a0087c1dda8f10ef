/*
 * Keeps a list of controllers tagged by purpose and puts the chosen one on the Animator of the
 * same object. SetUp applies StartingType, and later writes to AnimatorController take the same
 * route through SwitchTo. The current entry is remembered as an index, from which both properties
 * read.
 */
using Zeph.Engine.Animation;
using Zeph.Engine.Core;

namespace Zeph.Game.Runner;

/// <summary>Swaps the animator's controller by purpose: the menu idles or one mini-game's set.</summary>
public class AnimatorControllerSelector : Behaviour
{
    public enum AnimatorType
    {
        Idle = 0,
        LoseIdle = 1,
        VictoryIdle = 2,
        ChasePudge = 3,
        Brine = 4,
        HWMainCharacter = 5,
    }

    [Serializable]
    public class AnimatorInfo
    {
        public AnimatorType Type;
        public AnimatorControllerAsset? Controller;
    }

    public AnimatorType StartingType = AnimatorType.Idle;
    public List<AnimatorInfo> Animators = [];

    private Animator? _animator;
    private int _currentAnimatorControllerIndex;

    /// <summary>The current entry's type; writing switches to the first entry of that type, when there is one.</summary>
    public AnimatorType AnimatorController
    {
        // An index outside the list, as with an empty one, reports StartingType instead of
        // throwing.
        get => _currentAnimatorControllerIndex >= 0 && _currentAnimatorControllerIndex < Animators.Count
            ? Animators[_currentAnimatorControllerIndex].Type
            : StartingType;
        set => SwitchTo(value);
    }

    /// <summary>The current entry's controller.</summary>
    public AnimatorControllerAsset? RuntimeAnimatorController =>
        _currentAnimatorControllerIndex >= 0 && _currentAnimatorControllerIndex < Animators.Count
            ? Animators[_currentAnimatorControllerIndex].Controller
            : null;

    protected override void SetUp()
    {
        _animator = GetComponent<Animator>();
        SwitchTo(StartingType);
    }

    private void SwitchTo(AnimatorType ae_Type)
    {
        int index = Animators.FindIndex(a => a is not null && a.Type == ae_Type);
        // With no entry of that type, the index and the animator's controller both stay as they
        // were.
        if (index < 0)
            return;
        _currentAnimatorControllerIndex = index;
        // The property can be written before SetUp has fetched the animator, so it is looked up
        // here too. The index is already stored, so the choice is recorded even without an
        // animator.
        if (!_animator.IsAlive())
            _animator = GetComponent<Animator>();
        if (_animator.IsAlive())
            _animator.Controller = Animators[index].Controller;
    }
}
