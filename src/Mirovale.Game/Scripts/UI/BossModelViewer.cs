using System.Numerics;
using Mirovale.Engine;
using Mirovale.Engine.UI;

namespace Mirovale.Game;

/// <summary>
/// A turnable boss model shown in an interface picture (a preview camera's texture): the picture
/// carries this component; <see cref="bossPos"/> holds one model per boss, each named like its kind,
/// whose first child is the part that turns. Any screen that shows a boss (the boss screen, the
/// unlock offer) uses it. Things to be aware of:
/// - While the pointer is over the picture, each frame's horizontal movement turns the model by
///   2 degrees (right turns it one way, left the other); a drag that began on the picture keeps
///   turning it when the pointer leaves the picture.
/// - The locked look draws only the parts under an object named "lock" (a padlock and chains over
///   a dark silhouette); the owned look draws everything else.
/// </summary>
public class BossModelViewer : MonoBehaviour, IPointerOverHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The name of the locked look's parts.</summary>
    public const string LockPart = "lock";
    /// <summary>Degrees of turn per frame of sideways pointer movement.</summary>
    public const float TurnStep = 2f;

    /// <summary>Holder of the boss models, each named exactly like its <see cref="BossType"/>.</summary>
    public Transform? bossPos;
    /// <summary>The camera that draws the models into the picture; it draws only while the picture shows.</summary>
    public Camera? previewCamera;

    /// <summary>The model shown now (the one this viewer showed, else the first shown under <see cref="bossPos"/>), or none.</summary>
    public GameObject? Model
    {
        get
        {
            if (_model != null && _model.activeSelf) return _model;
            _model = null;
            if (bossPos == null) return null;
            for (int i = 0; i < bossPos.childCount; i++)
                if (bossPos.GetChild(i).gameObject.activeSelf) return _model = bossPos.GetChild(i).gameObject;
            return null;
        }
    }

    [NotCloned] private GameObject? _model;

    [NotCloned] private bool _dragging;
    [NotCloned] private int _turnedFrame = -1;
    [NotCloned] private float _lastPointerX;
    [NotCloned] private readonly List<MeshRenderer> _renderers = new(64);

    /// <summary>
    /// Hides every model and returns the one named like the kind (still hidden: the caller sets its
    /// look and shows it), or none with "can't find " + kind logged.
    /// </summary>
    public GameObject? GetBossView(BossType bossType)
    {
        _model = null;
        if (bossPos == null) { Debug.Log("can't find " + bossType); return null; }
        for (int i = 0; i < bossPos.childCount; i++) bossPos.GetChild(i).gameObject.SetActive(false);
        var found = bossPos.Find(bossType.ToString());
        if (found is null) { Debug.Log("can't find " + bossType); return null; }
        _model = found.gameObject;
        return _model;
    }

    /// <summary>Shows that boss with the owned or the locked look; none when it has no model.</summary>
    public GameObject? Show(BossType bossType, bool owned)
    {
        var model = GetBossView(bossType);
        if (model is null) return null;
        SetOwnedLook(model, owned);
        model.SetActive(true);
        return model;
    }

    /// <summary>Owned: every part but the "lock" ones drawn. Locked: only the "lock" parts drawn.</summary>
    public void SetOwnedLook(GameObject model, bool owned)
    {
        _renderers.Clear();
        model.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers) r.enabled = IsLockPart(r.transform, model.transform) != owned;
        _renderers.Clear();
    }

    /// <summary>Whether the renderer belongs to the locked look: it or a parent below the model is named "lock".</summary>
    public static bool IsLockPart(Transform part, Transform model)
    {
        for (var t = part; t is not null && t != model; t = t.parent)
            if (t.name == LockPart) return true;
        return false;
    }

    /// <summary>Turns the shown model by one step against the pointer's sideways movement.</summary>
    public void Turn(float pointerDeltaX)
    {
        var model = Model;
        if (model == null || pointerDeltaX == 0f) return;
        var mt = model.transform;
        if (mt.childCount == 0) return;
        int frame = Time.frameCount;
        if (_turnedFrame == frame) return; // over and dragging in one frame turn once
        _turnedFrame = frame;
        mt.GetChild(0).Rotate(new Vector3(0f, pointerDeltaX > 0f ? -TurnStep : TurnStep, 0f));
    }

    public void OnPointerOver(PointerEventData e) => Turn(e.delta.X);

    public void OnPointerDown(PointerEventData e)
    {
        _dragging = true;
        _lastPointerX = Input.mousePosition.X;
    }

    public void OnPointerUp(PointerEventData e) => _dragging = false;

    protected override void OnEnable()
    {
        if (previewCamera != null) previewCamera.enabled = true;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        if (previewCamera != null) previewCamera.enabled = false;
    }

    protected override void Update()
    {
        if (!_dragging) return;
        if (!Input.GetMouseButton(0)) { _dragging = false; return; }
        float x = Input.mousePosition.X;
        Turn(x - _lastPointerX);
        _lastPointerX = x;
    }
}
