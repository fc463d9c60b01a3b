using LugnutRally.Engine.Content;
using LugnutRally.Engine.Objects;
using LugnutRally.Game.Track.ObstacleKits;

namespace LugnutRally.Game.Race;

/// <summary>Traffic cars are laid items too: one whose road is put away is parked and laid again as a new copy would be.</summary>
public sealed partial class Car : IReusableItem
{
    /// <summary>What a traffic car's first Start and first frame in view make for itself (its own material, probe arrays, helper and driver), made while the race loads.</summary>
    void IReusableItem.PrepareWhileLoading()
    {
        if (!isObstacleCar) return;
        if (extentOffsets.Length != extentTransforms.Length) extentOffsets = new System.Numerics.Vector3[extentTransforms.Length];
        // Made on its first frame in view otherwise.
        GenWheelHeights();
        if (carRenderer != null) _ = carRenderer.ownMaterial;
        if (aiHelper == null && Resources.Load<GameObject>(AiHelperPath) is { } helper) aiHelper = Instantiate(helper, transform);
        if (GetComponent<CarAI>() == null) gameObject.AddComponent<CarAI>().car = this;
    }

    /// <remarks>Only traffic is laid; the racers are made once per race.</remarks>
    bool IReusableItem.ResetForReuse(Component template)
    {
        var t = (Car)template;
        if (!t.isObstacleCar) return false;
        // Parts a traffic car never makes: if one is there, something else used this car.
        if (magnet != null || batteringRamObj != null || endCam != null) return false;
        TemplateValues.Copy(t, this);

        // What it knew of the race and the road, and who listened, as before its first Start.
        previousNode = t.previousNode;
        nextNode = t.nextNode;
        chaseCam = t.chaseCam;
        cameraEvent = null;
        input = t.input;
        logic = null;
        session = null;
        currentDriftZone = t.currentDriftZone;
        carMat = t.carMat;
        if (wheelHeights != null) Array.Clear(wheelHeights);
        Array.Clear(probeHits);
        // The road it rode last is not where it is laid now: its first probe finds the road, as a new car's does.
        Array.Clear(probeRoads);
        Array.Fill(probeRows, -1);

        // Made by its first Start and kept: Start runs again on them instead of making new ones.
        if (GetComponent<CarAI>() is { } ai)
        {
            // A traffic car's driver does nothing but can be told to hold its decisions.
            ai.forcedDecisionTime = 0f;
            ai.car = this;
            ai.StartAgainWhenEnabled();
        }
        if (aiHelper != null)
        {
            if (aiHelper.IsDestroyed || aiHelper.IsPendingDestroy || aiHelper.transform.parent != transform) aiHelper = null;
            else
            {
                aiHelper.SetActive(true);
                aiHelper.GetComponent<AIHelper>()?.StartAgainWhenEnabled();
            }
        }
        return true;
    }
}
