/*
 * Times one full life of a copied object tree: the copy, its destruction and the world step that
 * follows. Setup builds the tree once, outside the measured time, and links its nodes to each
 * other and to one object outside it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrune.Engine;

namespace Kestrune.Bench;

/// <summary>Copying a 50-node template with a behaviour on every node that refers inside and outside the tree.</summary>
[MemoryDiagnoser]
public class CopyBenchmarks
{
    private sealed class Part : Behaviour
    {
        public Transform? sibling;
        public SceneObject? outside;
        public List<Transform> points = [];
        public float speed = 3;
        public Vector3 offset = Vector3.One;
    }

    private World _world = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        var outside = SceneObject.CreateDetached("outside");
        _template = SceneObject.CreateTemplate("tank");
        var nodes = new List<SceneObject> { _template };
        for (int i = 1; i < 50; i++)
        {
            // Node i hangs under node (i - 1) / 3, giving a parent at most three children: node 4
            // goes under node 1, node 49 under node 16.
            var parent = nodes[(i - 1) / 3];
            nodes.Add(new SceneObject("n" + i, parent.transform));
        }
        for (int i = 0; i < nodes.Count; i++)
        {
            var p = nodes[i].AddComponent<Part>();
            // The modulo wraps late nodes to the front, so node 45 refers to node 2.
            p.sibling = nodes[(i + 7) % nodes.Count].transform;
            p.outside = outside;
            p.points = [nodes[(i + 3) % nodes.Count].transform, outside.transform];
        }
    }

    [Benchmark]
    public SceneObject Instantiate50Nodes()
    {
        var copy = SceneObject.Instantiate(_template);
        SceneObject.DestroyImmediate(copy);
        _world.Step(0f); // lets the world drop the destroyed behaviours, as every frame does
        return copy;
    }
}
