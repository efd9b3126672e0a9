using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Base of every manager that exists once per loaded scene set.
/// Things to be aware of:
/// - <see cref="Instance"/> returns the registered component; when there is none, or it has been
///   destroyed, it searches the loaded scenes for a live one, registers it and returns it (or none).
/// - A singleton registers itself in its creation step, replacing any earlier registration. The
///   managers with a creation step of their own (AudioManager, GameManager, EnemyController,
///   GamePlayController, GamePlayGateMode, MenuGameplay, ObjectPool, BossController,
///   TutorialController) override <see cref="Awake"/> without calling it; the search finds them.
/// - Nothing destroys a second instance and nothing survives a scene unload: battle-scene
///   singletons go with their scene and the accessor finds the new ones after the next load.
/// - The registration is kept per world (see <see cref="WorldStatic{T}"/>).
/// </summary>
public abstract class MonoSingleton<T> : MonoBehaviour where T : MonoSingleton<T>
{
    private static readonly WorldStatic<T?> _instance = new(null);

    public static T? Instance
    {
        get
        {
            var i = _instance.Value;
            if (i is null || i.IsDestroyed)
            {
                i = World.Current?.FindObjectOfType<T>();
                _instance.Value = i;
            }
            return i;
        }
    }

    protected override void Awake() => _instance.Value = (T)this;
}
