using System.Numerics;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Keeps, per tag, a fixed number of ready-made objects (hit and death effects, the two gate-mode
/// knight templates) and hands them out in strict rotation: an object comes back after all others
/// of its tag have been handed out, whether or not it has finished (a playing effect is restarted).
/// </summary>
public class ObjectPool : MonoSingleton<ObjectPool>
{
    /// <summary>One pool's configuration, set in the home scene.</summary>
    [Serializable]
    public class Pool
    {
        public string tag = "";
        /// <summary>The unit template the pooled objects are copied from.</summary>
        public GameObject? template;
        public int size;
    }

    public List<Pool> Pools = new();
    [NotCloned] public Dictionary<string, Queue<GameObject>> poolDictionary = new();
    /// <summary>The container the pooled objects live under (this object when unset).</summary>
    public Transform? poolParent;

    // Own creation step: the pools are made here, so the base registration does not run.
    protected override void Awake()
    {
        poolParent ??= transform;
        poolDictionary = new Dictionary<string, Queue<GameObject>>();
        foreach (var pool in Pools)
        {
            var queue = new Queue<GameObject>(Math.Max(0, pool.size));
            if (pool.template == null)
                Debug.LogError("Pool " + pool.tag + " has no template");
            else
                for (int i = 0; i < pool.size; i++)
                {
                    var obj = Objects.Instantiate(pool.template, poolParent);
                    obj.SetActive(false);
                    queue.Enqueue(obj);
                }
            poolDictionary[pool.tag] = queue;
        }
    }

    public GameObject? SpawnFromPool(Vector3 position, Quaternion rotation, string tag)
    {
        if (!TryNext(tag, out var obj)) return null;
        obj.transform.position = position;
        obj.transform.rotation = rotation;
        obj.SetActive(true);
        return obj;
    }

    /// <summary>An inactive template at unit scale with no rotation; callers clone units from it.</summary>
    public GameObject? SpawnKnightFromPool(Vector3 position, string tag)
    {
        if (!TryNext(tag, out var obj)) return null;
        obj.transform.position = position;
        obj.transform.rotation = Quaternion.Identity;
        obj.transform.localScale = Vector3.One;
        return obj;
    }

    /// <summary>Shows a pooled effect at a point (3 units higher in the gate mode) and starts it.</summary>
    public void SpawnFxFromPool(Vector3 position, string tag)
    {
        var obj = SpawnFromPool(position, Quaternion.Identity, tag);
        if (obj == null) return;
        if (GameManager.GamePlayMode == GamePlayMode.GateMode)
            obj.transform.position = position + new Vector3(0f, 3f, 0f);
        Effects.Play(obj);
    }

    /// <summary>Switches every pooled object off; the rotation order is kept.</summary>
    public void OffAllObject()
    {
        if (poolParent is null) return;
        var children = poolParent.Children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.SetActive(false);
    }

    // Takes the head of the tag's queue and puts it back at the tail.
    private bool TryNext(string tag, out GameObject obj)
    {
        obj = null!;
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Debug.LogWarning("Pool with tag " + tag + " doesn't exits!");
            return false;
        }
        while (queue.Count > 0)
        {
            var head = queue.Dequeue();
            if (head == null) continue; // destroyed by someone else: drop it from the rotation
            queue.Enqueue(head);
            obj = head;
            return true;
        }
        Debug.LogWarning("Pool with tag " + tag + " is empty");
        return false;
    }
}
