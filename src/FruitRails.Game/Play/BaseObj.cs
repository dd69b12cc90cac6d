using FruitRails.Engine.Rendering;
using FruitRails.Engine.Scenes;

namespace FruitRails.Game.Play;

/// <summary>Base of a rail's run-time record: its index, its fruits and the cycled category sequence.</summary>
public class BaseObj
{
    public IEnumerator<int>? mImgIndexEnumerator;
    public int mIndex;
    public List<GameObject> mAllObsList = [];
    public List<int> mImgIndexArray = [];
    public string? mWapenDescription;
    /// <summary>Reserved.</summary>
    public int mLayer;
    public int mFragmentLength;

    public BaseObj()
    {
    }

    public BaseObj(int index)
    {
        mIndex = index;
        mAllObsList = [];
        mImgIndexArray = [];
    }

    /// <summary>Places one fruit on the rail; the base places none.</summary>
    public virtual GameObject? setObstacleObject(GameObject? template, Material[]? materials) => null;

    /// <summary>Advances the category sequence, wrapping to its first entry; the current entry is the next fruit's.</summary>
    public void setPathObjListEnumerator()
    {
        mImgIndexEnumerator ??= mImgIndexArray.GetEnumerator();
        if (!mImgIndexEnumerator.MoveNext())
        {
            // rewound rather than replaced, so a wrap allocates nothing; a changed list (or an enumerator that cannot rewind) gets a fresh one
            try
            {
                mImgIndexEnumerator.Reset();
            }
            catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException)
            {
                mImgIndexEnumerator = mImgIndexArray.GetEnumerator();
            }
            mImgIndexEnumerator.MoveNext();
        }
    }

    /// <summary>The category of the current slot (0 when the sequence is empty).</summary>
    public int currentCategory()
    {
        if (mImgIndexArray.Count == 0)
        {
            return 0;
        }
        return mImgIndexEnumerator?.Current ?? 0;
    }
}
