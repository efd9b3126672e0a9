using System.Globalization;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// The first levels' tutorials: one child per tutorial, named after its level ("Level3"), each with
/// an "Image" child the player's pointer may leave. Shows the tutorial of the level being played and
/// hides it when the player acts.
/// Things to be aware of:
/// - The level test is a substring test, as the designers named the children: level 1 also shows a
///   child named Level12.
/// - Up to level 5 the first release of the pointer hides every tutorial; from level 6 on only
///   leaving a tutorial's image does.
/// </summary>
public class TutorialController : MonoSingleton<TutorialController>
{
    public const int LastTutorialLevel = 5;

    [NotCloned] public List<GameObject> listOb = new();

    // Own creation step (no base registration): the tutorials are the direct children.
    protected override void Awake()
    {
        listOb = new List<GameObject>();
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) listOb.Add(children[i].gameObject);
    }

    /// <summary>Shows the tutorials of <paramref name="level"/> (by name) and hides the others.</summary>
    public void SelectLevel(int level)
    {
        string key = "Level" + level.ToString(CultureInfo.InvariantCulture);
        foreach (var ob in listOb)
        {
            if (ob == null) continue;
            if (!ob.name.Contains(key, StringComparison.Ordinal))
            {
                ob.SetActive(false);
                continue;
            }
            ob.SetActive(true);
            if (ob.transform.Find("Image") is not { } image) continue;
            var handler = image.GetComponent<PointerEventHandler>() ?? image.gameObject.AddComponent<PointerEventHandler>();
            var tutorial = ob;
            bool left = false;
            handler.onPointerExit.AddListener(_ =>
            {
                if (left) return;
                left = true;
                tutorial.SetActive(false);
            });
        }
    }

    protected override void Update()
    {
        if ((GameManager.Instance?.GetLevelMapBasic() ?? int.MaxValue) > LastTutorialLevel) return;
        if (!Input.GetMouseButtonUp(0)) return;
        foreach (var ob in listOb)
            if (ob != null) ob.SetActive(false);
    }
}
