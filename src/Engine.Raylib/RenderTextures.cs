/*
 * Lends out off-screen targets and draws world layers into them. Create reuses a spare target of
 * the exact size or makes one with its own texture cache slot, and records it in inUse under the
 * handle it returns. Draw finds the target through that handle and borrows the backend's renderer,
 * restoring its layout and view afterwards. Release moves the entry to spare with its GPU texture
 * still loaded; Dispose unloads both collections.
 */
using System.Numerics;
using EngineDraw = Tervalor.Engine.Rendering;

namespace Tervalor.Engine.Raylib;

using Raylib_cs;
using static Raylib_cs.Raylib;

/// <summary>
/// The engine's render textures: raylib render textures whose pictures the quad renderer draws as it draws the
/// window, sampled texel for texel (nearest) since they are made at the screen's own pixels per unit. Textures given
/// back are kept for the next ask of the same size, so leaving a scene and coming back makes no new ones.
/// </summary>
public sealed class RenderTextures(RaylibBackend backend) : IDisposable
{
    private readonly DrawList list = new();
    /// <summary>
    /// The slot travels with its target because the cache only appends slots; a reused pair adds no
    /// new one.
    /// </summary>
    private readonly List<(RenderTexture2D Target, int Slot)> spare = [];
    private readonly Dictionary<EngineDraw.RenderTexture, (RenderTexture2D Target, int Slot)> inUse = [];
    private int made;

    public int InUse => inUse.Count;

    public EngineDraw.RenderTexture? Create(int width, int height)
    {
        // Each side must be 1 to 8192 pixels; otherwise, or when the driver refuses the target,
        // the caller gets null.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192) return null;
        var at = spare.FindIndex(s => s.Target.Texture.Width == width && s.Target.Texture.Height == height);
        (RenderTexture2D Target, int Slot) entry;
        if (at >= 0)
        {
            entry = spare[at];
            spare.RemoveAt(at);
        }
        else
        {
            var target = LoadRenderTexture(width, height);
            if (target.Id == 0 || target.Texture.Id == 0) return null;
            SetTextureFilter(target.Texture, TextureFilter.Point);
            SetTextureWrap(target.Texture, TextureWrap.Clamp);
            entry = (target, backend.Textures.AddRenderTarget($"(render texture {++made})", target.Texture));
        }
        // A reused target still holds its last picture, so it is wiped to transparent before being
        // handed out.
        BeginTextureMode(entry.Target);
        ClearBackground(Color.Blank);
        EndTextureMode();
        var sprite = new Sprite(backend.Textures.NameOf(entry.Slot), width, height) { Handle = entry.Slot };
        var texture = new EngineDraw.RenderTexture(width, height, sprite) { Handle = entry.Slot };
        inUse[texture] = entry;
        return texture;
    }

    public void Draw(EngineDraw.RenderTexture target, Engine.PixelRect region, EngineDraw.DrawLayer world, Vector2 worldMin, Vector2 worldMax)
    {
        if (!inUse.TryGetValue(target, out var entry) || region.Width <= 0 || region.Height <= 0) return;
        list.Clear();
        EngineFrame.AddLayer(world, DrawPass.World, list, backend);
        var renderer = backend.Renderer;
        var saved = renderer.Layout;
        var savedView = renderer.WorldToWindow;
        var viewport = new PixelRect(region.X, region.Y, region.Width, region.Height);
        try
        {
            renderer.Layout = saved with { Viewport = viewport };
            // The view is centred on the box and scaled by half its height: corners (0, 0) and
            // (20, 10) give centre (10, 5) and half-height 5.
            renderer.WorldToWindow = CameraView.WorldToWindow((worldMin + worldMax) / 2f, (worldMax.Y - worldMin.Y) / 2f, 0f, viewport);
            BeginTextureMode(entry.Target);
            // The scissor confines the clear to the region, so pictures elsewhere in the texture
            // survive.
            BeginScissorMode(region.X, region.Y, region.Width, region.Height);
            ClearBackground(Color.Blank);
            EndScissorMode();
            renderer.Render(list, DrawPass.World);
            EndTextureMode();
        }
        finally
        {
            renderer.Layout = saved;
            renderer.WorldToWindow = savedView;
            list.Clear();
        }
    }

    public void Release(EngineDraw.RenderTexture target)
    {
        if (inUse.Remove(target, out var entry)) spare.Add(entry);
    }

    public void Dispose()
    {
        foreach (var (target, _) in spare) UnloadRenderTexture(target);
        foreach (var (target, _) in inUse.Values) UnloadRenderTexture(target);
        spare.Clear();
        inUse.Clear();
    }
}
