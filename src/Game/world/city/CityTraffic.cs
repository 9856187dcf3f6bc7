/*
 * Copies a generated city's lanes, in list order, and its intersection count into a new traffic
 * graph.
 */
using CityDrive.Engine.Services;

namespace CityDrive.Game.World.City;

/// <summary>The city's lanes as the traffic system's graph.</summary>
public static class CityTraffic
{
    public static TrafficLaneGraph ToGraph(CityLayout city)
    {
        var g = new TrafficLaneGraph();
        // ToArray takes a snapshot, so links later added to Next don't reach the graph.
        foreach (var l in city.Lanes) g.Add(l.Start, l.End, l.ToIntersection, l.Next.ToArray());
        g.JunctionCount = city.Intersections.Count;
        return g;
    }
}
