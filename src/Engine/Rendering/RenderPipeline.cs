using System.Numerics;

namespace PuzzleIsland.Engine;

/// <summary>
/// Collects, sorts and draws what the cameras see. Per frame it walks the loaded scenes once (parents before
/// children, in child order), then for every enabled camera in ascending <see cref="Camera.depth"/>: clears the
/// camera's viewport (unless its clear flags say not to), runs its <see cref="CameraEvent.BeforeForwardAlpha"/>
/// lists, collects the enabled renderers on active objects whose layer is in the culling mask, sorts their
/// commands by sorting layer rank, sorting order and collection order (a <see cref="SortingGroup"/> keeps its
/// members together), draws them, and runs its <see cref="CameraEvent.AfterForwardAlpha"/> and
/// <see cref="CameraEvent.AfterEverything"/> lists. Nothing here allocates in steady state.
/// </summary>
public sealed class RenderPipeline
{
    private readonly World _world;
    private readonly DrawList _list = new();
    private readonly DrawList _scratch = new();
    private readonly List<Camera> _cameras = new();
    private Entry[] _entries = new Entry[256];
    private int _entryCount;
    private SortKey[] _keys = new SortKey[256];

    internal RenderPipeline(World world) => _world = world;

    /// <summary>The cameras of the last walk in drawing order.</summary>
    public IReadOnlyList<Camera> cameras => _cameras;

    /// <summary>Renderers found by the last walk (active and enabled, any layer).</summary>
    public int rendererCount => _entryCount;

    private IGraphicsDevice device => _world.graphics;

    /// <summary>Draws every enabled camera in depth order.</summary>
    public void RenderFrame()
    {
        device.BeginFrame();
        Gather();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (camera.isActiveAndEnabled)
            {
                Render(camera);
            }
        }

        device.EndFrame();
    }

    /// <summary>Draws one camera now, into its target texture or the window, whether or not it is enabled.</summary>
    public void RenderCamera(Camera camera)
    {
        // Walk again: objects made or moved earlier in this step must show.
        Gather();
        Render(camera);
    }

    /// <summary>Copies a texture into a render texture (null: the window), through a material when given.</summary>
    public void Blit(Texture source, RenderTexture? destination, Material? material)
    {
        if (destination is { isCreated: false })
        {
            device.Create(destination);
        }

        device.Blit(source, destination, material);
    }

    /// <summary>Clears a whole target (null: the window) to a colour.</summary>
    public void Clear(RenderTexture? target, Color color)
    {
        var w = target?.width ?? _world.Screen.width;
        var h = target?.height ?? _world.Screen.height;
        device.BeginPass(target, Matrix4x4.Identity, new Rect(0, 0, w, h), color);
        device.EndPass();
    }

    /// <summary>Runs a command list now; with a camera it starts from that camera's target and view, else from the active target and the main camera's view.</summary>
    public void Execute(CommandBuffer buffer, Camera? camera)
    {
        var view = camera ?? Camera.FindMain(_world);
        var target = camera != null ? camera.targetTexture : RenderTexture.active;
        var state = new PassState
        {
            camera = view,
            target = target,
            view = view?.worldToCameraMatrix ?? Matrix4x4.Identity,
            projection = view?.projectionMatrix ?? Matrix4x4.Identity,
        };
        state.viewport = FullRect(target);
        device.BeginPass(target, state.view * state.projection, state.viewport, null);
        Run(buffer, ref state);
        device.EndPass();
    }

    private void Render(Camera camera)
    {
        var target = camera.targetTexture;
        device.BeginCamera(camera);
        var state = new PassState
        {
            camera = camera,
            target = target,
            view = camera.worldToCameraMatrix,
            projection = camera.projectionMatrix,
            viewport = camera.pixelRect,
        };
        Color? clear = camera.clearFlags == CameraClearFlags.SolidColor ? camera.backgroundColor : null;
        device.BeginPass(target, state.view * state.projection, state.viewport, clear);
        RunBuffers(camera, CameraEvent.BeforeForwardAlpha, ref state);
        DrawRenderers(camera);
        RunBuffers(camera, CameraEvent.AfterForwardAlpha, ref state);
        RunBuffers(camera, CameraEvent.AfterEverything, ref state);
        device.EndPass();
        device.EndCamera(camera);
    }

    private void DrawRenderers(Camera camera)
    {
        _list.Clear();
        var mask = camera.cullingMask;
        var keyCount = 0;
        for (var i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            if (e.renderer == null || (mask & (1 << e.layer)) == 0 || !e.renderer.enabled || e.renderer.destroyed)
            {
                continue;
            }

            var first = _list.Count;
            try
            {
                e.renderer!.Collect(_list, camera);
            }
            catch (Exception ex) when (!_world.StrictErrors)
            {
                Log.Error($"{e.renderer!.GetType().Name} on '{e.renderer.gameObject.name}' failed to collect: {ex.Message}");
            }

            if (_list.Count > first && e.group >= 0)
            {
                ref var g = ref _entries[e.group];
                if (g.groupSequence < 0)
                {
                    g.groupSequence = first;
                }
            }

            for (var c = first; c < _list.Count; c++)
            {
                ref var cmd = ref _list[c];
                if (keyCount == _keys.Length)
                {
                    Array.Resize(ref _keys, _keys.Length * 2);
                }

                ref var k = ref _keys[keyCount++];
                k.sequence = c;
                k.ownLayer = cmd.sortingLayer;
                k.ownOrder = cmd.sortingOrder;
                if (e.group >= 0)
                {
                    ref var g = ref _entries[e.group];
                    k.layer = g.groupLayer;
                    k.order = g.groupOrder;
                    k.position = g.groupSequence;
                }
                else
                {
                    k.layer = cmd.sortingLayer;
                    k.order = cmd.sortingOrder;
                    k.position = c;
                }
            }
        }

        // Group positions are set when the group's first member collects; reset for the next camera.
        for (var i = 0; i < _entryCount; i++)
        {
            _entries[i].groupSequence = -1;
        }

        Array.Sort(_keys, 0, keyCount);
        for (var i = 0; i < keyCount; i++)
        {
            ref var cmd = ref _list[_keys[i].sequence];
            device.Draw(cmd);
        }
    }

    private void RunBuffers(Camera camera, CameraEvent evt, ref PassState state)
    {
        var buffers = camera.commandBuffers;
        for (var i = 0; i < buffers.Count; i++)
        {
            if (buffers[i].Event == evt)
            {
                Run(buffers[i].Buffer, ref state);
            }
        }
    }

    private void Run(CommandBuffer buffer, ref PassState state)
    {
        var commands = buffer.commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.kind)
            {
                case RenderCommandKind.SetRenderTarget:
                    device.EndPass();
                    state.target = c.cameraTarget ? state.camera?.targetTexture : c.target;
                    state.viewport = FullRect(state.target);
                    device.BeginPass(state.target, state.view * state.projection, state.viewport, null);
                    break;
                case RenderCommandKind.ClearRenderTarget:
                    if (c.clearColor)
                    {
                        device.Clear(c.color);
                    }

                    break;
                case RenderCommandKind.SetProjection:
                    state.projection = c.projection;
                    device.SetViewProjection(state.view * state.projection);
                    break;
                case RenderCommandKind.SetViewProjection:
                    state.view = c.view;
                    state.projection = c.projection;
                    device.SetViewProjection(state.view * state.projection);
                    break;
                case RenderCommandKind.SetViewport:
                    state.viewport = c.viewport;
                    device.SetViewport(c.viewport);
                    break;
                case RenderCommandKind.DrawMesh:
                    if (c.mesh != null)
                    {
                        var m = c.matrix;
                        device.Draw(new DrawCommand
                        {
                            kind = DrawKind.Mesh,
                            source = buffer,
                            world = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42),
                            z = m.M43,
                            mesh = c.mesh,
                            texture = c.material?.mainTexture,
                            material = c.material,
                            properties = c.properties,
                            color = Color.white,
                        });
                    }

                    break;
                case RenderCommandKind.DrawRenderer:
                    DrawRendererNow(c.renderer, c.material, state.camera);
                    break;
                case RenderCommandKind.Blit:
                    if (c.source != null)
                    {
                        device.EndPass();
                        Blit(c.source, c.target, c.material);
                        device.BeginPass(state.target, state.view * state.projection, state.viewport, null);
                    }

                    break;
            }
        }
    }

    private void DrawRendererNow(Renderer? renderer, Material? material, Camera? camera)
    {
        camera ??= Camera.FindMain(_world);
        if (renderer == null || renderer.destroyed || camera == null)
        {
            return;
        }

        _scratch.Clear();
        renderer.Collect(_scratch, camera);
        for (var i = 0; i < _scratch.Count; i++)
        {
            ref var cmd = ref _scratch[i];
            if (material != null)
            {
                cmd.material = material;
                if (cmd.kind == DrawKind.Mesh)
                {
                    cmd.texture = material.mainTexture;
                }
            }

            device.Draw(cmd);
        }
    }

    private Rect FullRect(RenderTexture? target) =>
        new(0, 0, target?.width ?? _world.Screen.width, target?.height ?? _world.Screen.height);

    /// <summary>Finds the cameras and renderers of every loaded scene, in hierarchy order.</summary>
    private void Gather()
    {
        _cameras.Clear();
        _entryCount = 0;
        var roots = _world.Scenes.mainScene.rootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], -1);
        }

        foreach (var scene in _world.Scenes.loadedSceneValues)
        {
            var sceneRoots = scene.rootObjects;
            for (var i = 0; i < sceneRoots.Count; i++)
            {
                Walk(sceneRoots[i], -1);
            }
        }

        // Stable insertion sort by depth: equal depths keep hierarchy order.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    private void Walk(GameObject obj, int group)
    {
        if (!obj.activeSelf || obj.destroyed)
        {
            return;
        }

        var components = obj.components;
        if (group < 0)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is SortingGroup { enabled: true, destroyed: false } sg)
                {
                    group = AddEntry(null, obj.layer);
                    ref var g = ref _entries[group];
                    g.groupLayer = sg.sortingLayerID;
                    g.groupOrder = sg.sortingOrder;
                    break;
                }
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || !c.enabled)
            {
                continue;
            }

            if (c is Renderer r)
            {
                var index = AddEntry(r, obj.layer);
                _entries[index].group = group;
            }
            else if (c is Camera cam)
            {
                _cameras.Add(cam);
            }
        }

        var children = obj.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Walk(children[i].gameObject, group);
        }
    }

    private int AddEntry(Renderer? renderer, int layer)
    {
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }

        var index = _entryCount++;
        _entries[index] = new Entry
        {
            renderer = renderer,
            layer = layer,
            group = -1,
            groupSequence = -1,
        };
        return index;
    }

    /// <summary>A renderer found by the walk, or a sorting group's slot (renderer null: never drawn).</summary>
    private struct Entry
    {
        public Renderer? renderer;
        public int layer;
        public int group;
        public int groupLayer;
        public int groupOrder;
        public int groupSequence;
    }

    private struct PassState
    {
        public Camera? camera;
        public RenderTexture? target;
        public Matrix4x4 view;
        public Matrix4x4 projection;
        public Rect viewport;
    }

    private struct SortKey : IComparable<SortKey>
    {
        public int layer;
        public int order;
        public int position;
        public int ownLayer;
        public int ownOrder;
        public int sequence;

        public readonly int CompareTo(SortKey other)
        {
            var c = layer.CompareTo(other.layer);
            if (c != 0)
            {
                return c;
            }

            c = order.CompareTo(other.order);
            if (c != 0)
            {
                return c;
            }

            c = position.CompareTo(other.position);
            if (c != 0)
            {
                return c;
            }

            c = ownLayer.CompareTo(other.ownLayer);
            if (c != 0)
            {
                return c;
            }

            c = ownOrder.CompareTo(other.ownOrder);
            return c != 0 ? c : sequence.CompareTo(other.sequence);
        }
    }
}
