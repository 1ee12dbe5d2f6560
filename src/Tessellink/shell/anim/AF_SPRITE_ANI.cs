/*
 * Keeps the playback state of one animation player and decides when its mesh must be rebuilt.
 * Update calls Rendering, which first applies settings that differ from their _back copies, then
 * draws the current time through GetList_Render, and only then lets AdvanceTime move the clock.
 * LoadSprite brings in the file's data and texture, and Select picks the animation within it; the
 * loading has to come first. Public fields may be written directly, since the comparison in
 * Rendering picks up changes of file, animation and UI mode. SetUiMode decides whether an
 * AF_WIDGET or a WorldMesh shows the result.
 */
using System.Numerics;
using Tessellink.Engine;
using Tessellink.Engine.UI;
using static Tessellink.Shell.Anim.AF_SPRITE_DATA;

namespace Tessellink.Shell.Anim;

/// <summary>
/// Plays one animation of a sprite-animation file on its object: keeps the time, interpolates every
/// layer's key frames and builds the frame's mesh (pixels, y up, around the object). In UI mode an
/// <see cref="AF_WIDGET"/> draws that mesh in its panel's order with the panel's clipping, colour and
/// alpha; otherwise a <see cref="WorldMesh"/> on the object carries <see cref="Mesh"/> with <see cref="Texture"/>
/// to the world cameras (one pixel of the animation a unit of the object's space).
/// The mesh shown in a frame reflects the time reached in the previous frame's step.
/// </summary>
public sealed partial class AF_SPRITE_ANI : Component
{
    /// <summary>
    /// Caps a single step, so a long stall does not jump far through the animation.
    /// </summary>
    public const float MaxStepSeconds = 0.1f;
    /// <summary>
    /// A finished animation stops this far before its end, because the exact end would wrap to
    /// frame 0 when drawn. With 30 frames at 30 fps it rests at 0.999 s, which is frame 29.97.
    /// </summary>
    public const float EndHoldSeconds = 0.001f;
    public const string MissingFileError = "타른윅 바이너리 빌드 파일이 없음 : ";

    public string m_mesh_name = "";
    public int m_visual_id;
    public string m_visual_name = "";
    public int m_next_visual_id;
    public string m_next_visual_name = "";
    public bool m_FrameEasing = true;
    public bool m_isAutoUpdate = true;
    public bool m_isUnscaled;
    public bool m_isLoop = true;
    public bool m_isPause;
    public bool m_isNextAuto;
    public bool m_isBatchRender = true;
    public UiColor m_Color = UiColor.White;
    public bool m_isUiMode;
    public int m_depthUi;
    public string? m_defaultShader;
    /// <summary>
    /// Maps an image layer's module key to the key drawn instead. Call ForceBuild after editing it,
    /// since an unchanged frame is not built again and texture coordinates are otherwise kept.
    /// </summary>
    public Dictionary<int, int> m_Replace_Module = new();
    public Action<string>? m_onAnimationLastFrame;

    public AF_SPRITE_DATA? m_ResData;
    public string? m_ResTexture;
    public ANIMATION? m_nowAnimation;
    public float m_dt;
    public UiColor m_Color_Ui = UiColor.White;

    /// <summary>
    /// The _back fields hold the values last applied. Null here makes the next Rendering load the
    /// file again.
    /// </summary>
    public string? m_mesh_name_back;
    public int m_visual_id_back;
    public string m_visual_name_back = "";
    public bool m_isUiMode_back;
    public UiColor m_Color_back = UiColor.White;
    public UiColor m_Color_Ui_back = UiColor.White;

    public bool m_dtChange;
    public bool m_isMeshReset = true;
    public bool m_isVertexReset, m_isColorReset, m_isUvReset;

    public List<int> aniIds = new();
    public List<string> aniNames = new();
    public List<int> m_NowSlots = new();
    public List<int> m_NowEvents = new();
    /// <summary>
    /// One working tick per layer of the current animation, at the same index as in LAYER_ARRAY.
    /// </summary>
    public List<TICK> m_RateTicks = new();
    public List<int> _last_Module_ids = new();
    public string? m_path_spb;
    public string? m_path_png;

    /// <summary>
    /// Until Awake has run, SetAnimation only stores the choice, and Awake then draws it.
    /// </summary>
    private bool _started;

    /// <summary>The frame's geometry: positions in pixels (y up), texture v from the bottom of the atlas.</summary>
    public UiMesh Mesh { get; private set; } = new();

    /// <summary>Bumped whenever <see cref="Mesh"/> changes.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>The packaged path of the atlas image the mesh is drawn with; null when missing.</summary>
    public string? Texture => m_ResTexture;

    protected override void Awake()
    {
        SetUiMode(m_isUiMode);
        _started = true;
        Rendering(true);
    }

    protected override void Update() => Rendering(true);

    protected override Component CloneMembers()
    {
        var copy = (AF_SPRITE_ANI)base.CloneMembers();
        // The copy needs its own containers, or two players would write their frames into the same
        // mesh and lists.
        copy.Mesh = new UiMesh();
        copy.m_Replace_Module = new Dictionary<int, int>(m_Replace_Module);
        copy.ResetCopiedState();
        return copy;
    }

    private void ResetCopiedState()
    {
        aniIds = new List<int>(aniIds);
        aniNames = new List<string>(aniNames);
        m_NowSlots = new List<int>();
        m_NowEvents = new List<int>();
        m_RateTicks = new List<TICK>();
        _last_Module_ids = new List<int>();
        _vertices = new(); _colors = new(); _uvs = new(); _triangles = new(); _matrix = new();
        // The working lists are empty now, so the first render of the copy has to write the
        // triangles too.
        m_isMeshReset = true;
        m_dtChange = true;
    }

    // ---- per-frame step --------------------------------------------------------------------------

    /// <summary>Applies changed settings, renders the current time and, with <paramref name="withStep"/>, advances it.</summary>
    public void Rendering(bool withStep)
    {
        // The file comes before the selection, which needs its data. The name comes before the id:
        // SetVisual brings both _back fields up to date, so when both were changed, the name wins.
        if (m_mesh_name != m_mesh_name_back) LoadSprite(m_mesh_name);
        if (m_isUiMode != m_isUiMode_back) SetUiMode(m_isUiMode);
        if (m_visual_name != m_visual_name_back) SetVisual(m_visual_name);
        if (m_visual_id != m_visual_id_back) SetVisualID(m_visual_id);
        if (m_ResData == null) return;
        // Drawn before the clock moves, so a freshly chosen animation shows its frame 0 before any
        // time is added.
        GetList_Render(m_dt * (m_nowAnimation?.FPS ?? 0));
        if (withStep && m_isAutoUpdate && !m_isPause)
            AdvanceTime(m_isUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void Restart()
    {
        m_dt = 0;
        m_isPause = false;
        m_dtChange = true;
    }

    public void LoadSprite(string path)
    {
        // Compares the fields, not the argument, so m_mesh_name must already hold the new path
        // when this is called.
        if (m_mesh_name_back == m_mesh_name) return;
        Restart();
        if (string.IsNullOrEmpty(path)) return;
        Mesh.Clear();
        MeshVersion++;
        SyncWorldMesh();
        AF_SPRITE_DATA? data;
        try { data = AF_STM.I.GetResource_Sprite(this, path); }
        catch (InvalidDataException e)
        {
            Log.Error($"Could not read the animation file {path}: {e.Message}");
            // Recorded as handled, so that Rendering does not read and log a broken file again
            // every frame. A null result below is not recorded and is asked for again.
            m_mesh_name_back = m_mesh_name;
            return;
        }
        if (data == null) return;
        m_ResData = data;
        // The image is looked up beside the animation file: "a/b/hero" with img_Name "hero.png"
        // gives "a/b/hero.png". A path without a slash has an empty folder part.
        int slash = path.LastIndexOf('/');
        string dir = slash < 0 ? "" : path[..(slash + 1)];
        m_ResTexture = AF_STM.I.GetResource_Texture(this, dir + data.img_Name);
        if (m_isBatchRender && !m_isUiMode) data.m_material ??= m_ResTexture;
        aniIds.Clear();
        aniIds.AddRange(data.animations_id.Keys);
        aniNames.Clear();
        aniNames.AddRange(data.animations_name.Keys);
        m_isMeshReset = true;
        // The name of the animation played so far is still set when files are switched, so the new
        // file continues with its animation of that name, or its first one if there is none. An id
        // of 0 counts as not chosen.
        if (string.IsNullOrEmpty(m_visual_name))
        {
            if (m_visual_id == 0 && aniIds.Count > 0) m_visual_id = aniIds[0];
            SetVisualID(m_visual_id);
        }
        else SetVisual(m_visual_name);
        m_mesh_name_back = m_mesh_name;
    }

    public bool SetVisualID(int id) => Select(id, null);
    public bool SetVisual(string name) => Select(0, name);

    private bool Select(int id, string? name)
    {
        // Clearing the recorded name gets LoadSprite past its early return for one more attempt.
        // LoadSprite sets m_ResData before it selects, so the two do not call each other
        // endlessly.
        if (m_ResData == null)
        {
            m_mesh_name_back = null;
            LoadSprite(m_mesh_name);
            if (m_ResData == null)
            {
                Log.Error(MissingFileError + m_mesh_name);
                // Not asked again every frame: the caller's next selection or file change retries.
                m_visual_id_back = m_visual_id;
                m_visual_name_back = m_visual_name;
                return false;
            }
        }
        var data = m_ResData;
        ANIMATION? ani = null;
        if (name != null) data.animations_name.TryGetValue(name, out ani);
        else data.animations_id.TryGetValue(id, out ani);
        // An unknown name falls back to the first named animation, an unknown id to the first animation.
        if (ani == null && name != null && aniNames.Count > 0) ani = data.animations_name[aniNames[0]];
        if (ani == null && aniIds.Count > 0) ani = data.animations_id[aniIds[0]];
        if (ani == null)
        {
            // A file without animations: nothing to show, and nothing to retry.
            m_visual_id_back = m_visual_id;
            m_visual_name_back = m_visual_name;
            return false;
        }
        m_nowAnimation = ani;
        // Writes back what was really chosen, which may be a fallback, and matches the _back
        // fields so that Rendering does not select again. The time is left alone; callers that
        // want the start call Restart.
        m_visual_name = m_visual_name_back = ani.DESC;
        m_visual_id = m_visual_id_back = ani.ID;
        // Another animation has other layers, so the old triangles no longer fit.
        m_isMeshReset = true;
        return true;
    }

    public void SetSprite(string path)
    {
        // Set first, because LoadSprite checks this field.
        m_mesh_name = path;
        LoadSprite(path);
    }

    public void SetAnimation(int id)
    {
        // Restarts even when the same animation is named again. The render without a step below
        // makes the mesh current at once.
        Restart();
        m_visual_id = id;
        if (_started) Rendering(false);
    }

    public void SetAnimation(string name)
    {
        Restart();
        m_visual_name = name;
        if (_started) Rendering(false);
    }

    public int GetAnimationID() => m_nowAnimation?.ID ?? m_visual_id;
    public string GetAnimationName() => m_nowAnimation?.DESC ?? m_visual_name;

    /// <exception cref="ArgumentException">The loaded file has no such animation.</exception>
    public void SetNextAnimation(int id)
    {
        // Only records the successor; AdvanceTime switches to it when m_isNextAuto is set as well.
        // Before a file is loaded, the id is kept unchecked.
        m_next_visual_id = id;
        if (m_ResData == null) return;
        if (!m_ResData.animations_id.TryGetValue(id, out var ani)) throw new ArgumentException($"{m_mesh_name} has no animation {id}");
        m_next_visual_name = ani.DESC;
    }

    /// <exception cref="ArgumentException">The loaded file has no such animation.</exception>
    public void SetNextAnimation(string name)
    {
        m_next_visual_name = name;
        if (m_ResData == null) return;
        if (!m_ResData.animations_name.TryGetValue(name, out var ani)) throw new ArgumentException($"{m_mesh_name} has no animation \"{name}\"");
        // AdvanceTime goes by the id, so the name is resolved to one here.
        m_next_visual_id = ani.ID;
    }

    public int GetNextAnimationID() => m_next_visual_id;
    public string GetNextAnimationName() => m_next_visual_name;
    public List<int> Get_AniIDs() => aniIds;
    public List<string> Get_AniNAMEs() => aniNames;

    /// <summary>
    /// The id is the full MODULE_INDEX of the marker layer, and only markers visible in the last
    /// rendered frame are found. The tick returned is the player's working object, which later
    /// renders overwrite, so copy the values to keep them.
    /// </summary>
    public bool Get_SlotPos(int id, out TICK? tick) => FirstMarker(m_NowSlots, id, out tick);
    public List<TICK> Get_SlotPos(int id) => Markers(m_NowSlots, id);
    public bool Get_EventPos(int id, out TICK? tick) => FirstMarker(m_NowEvents, id, out tick);
    public List<TICK> Get_EventPos(int id) => Markers(m_NowEvents, id);

    private bool FirstMarker(List<int> layers, int id, out TICK? tick)
    {
        foreach (int i in layers)
        {
            if (m_nowAnimation!.LAYER_ARRAY[i].MODULE_INDEX == id) { tick = m_RateTicks[i]; return true; }
        }
        tick = null;
        return false;
    }

    private List<TICK> Markers(List<int> layers, int id)
    {
        var list = new List<TICK>();
        foreach (int i in layers)
            if (m_nowAnimation!.LAYER_ARRAY[i].MODULE_INDEX == id) list.Add(m_RateTicks[i]);
        return list;
    }

    public void InitMesh() => m_mesh_name_back = null;
    public bool IsEmpty() => m_ResData == null;

    public void SetDepth(int depth)
    {
        m_depthUi = depth;
        if (GetComponent<AF_WIDGET>() is { } w) w.Depth = depth;
    }

    public string? GetTexture() => m_ResTexture;

    public void SetFrame(float frame)
    {
        int fps = m_nowAnimation?.FPS ?? 0;
        float t = fps == 0 ? 0 : frame / fps;
        // Not wrapped here, as GetList_Render wraps when drawing. Frame 15 at 30 fps is stored as
        // 0.5 s, and an unchanged time causes no rebuild.
        if (t != m_dt) { m_dt = t; m_dtChange = true; }
    }

    public int GetFrameNum() => (int)GetFrameFloat();
    public float GetFrameFloat() => m_dt * (m_nowAnimation?.FPS ?? 0);
    public int GetFps() => m_nowAnimation?.FPS ?? 0;

    /// <summary>Changes the shared record: every player of the file plays at the new rate.</summary>
    public void SetFps(int fps) { if (m_nowAnimation != null) m_nowAnimation.FPS = fps; }

    public int GetMaxFrame() => m_nowAnimation?.MAX_FRAME ?? 0;

    public bool SetTime(float t)
    {
        float length = GetMaxTime();
        if (length <= 0) m_dt = 0;
        else
        {
            // Wraps in both directions: with a length of 2 s, 5 becomes 1 and -0.5 becomes 1.5.
            m_dt = t % length;
            if (m_dt < 0) m_dt += length;
        }
        m_dtChange = true;
        return true;
    }

    public float GetTime() => m_dt;
    /// <summary>
    /// The cast avoids integer division: 45 frames at 30 fps last 1.5 s, not 1. No animation or a
    /// rate of 0 gives 0.
    /// </summary>
    public float GetMaxTime() => m_nowAnimation is { FPS: not 0 } a ? a.MAX_FRAME / (float)a.FPS : 0;

    public List<string>? GetScript_List() => m_ResData == null ? null : new List<string>(m_ResData.script_name.Keys);
    public string? GetScript(string key) => m_ResData != null && m_ResData.script_name.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Takes effect at the next render, which then rewrites vertices, colours, texture coordinates
    /// and triangles.
    /// </summary>
    public void ForceBuild() => m_isMeshReset = true;

    /// <summary>The look the mesh is drawn with: alpha-blended, vertex-coloured and textured everywhere.</summary>
    public string GetShader() => m_defaultShader ?? (m_isUiMode ? "Unlit/Transparent Colored" : "Mobile/Particles/Alpha Blended");
    public void SetShader(string name) => m_defaultShader = name;

    // ---- time ----------------------------------------------------------------------------------------

    public bool AdvanceTime(float dt)
    {
        var ani = m_nowAnimation;
        // These cases have no running clock, and a zero rate or length would also break the
        // divisions below.
        if (m_isPause || ani == null || ani.FPS == 0 || ani.MAX_FRAME == 0) return false;
        float length = ani.MAX_FRAME / (float)ani.FPS;
        dt = MathF.Min(dt, MaxStepSeconds);
        // True only in the step that reaches the end: with a length of 1 s, 0.98 plus 0.033 passes
        // it, and a looping animation goes on at about 0.013. A time already set at or beyond the
        // length just wraps, without the callback.
        if (m_dt < length && length <= m_dt + dt)
        {
            if (m_isNextAuto)
            {
                if (aniIds.Contains(m_next_visual_id))
                {
                    Restart();
                    SetVisualID(m_next_visual_id);
                    // Rendering has already drawn the old animation in this update, so the new
                    // one's first frame is built here rather than an update later.
                    GetList_Render(0);
                }
                m_isNextAuto = false;
                // Runs after the switch, so when the successor was found the callback receives the
                // new animation's name, unlike in the two cases below.
                m_onAnimationLastFrame?.Invoke(m_visual_name);
                return true;
            }
            if (!m_isLoop)
            {
                // The pause stops the clock but not the drawing, so the held last frame is still
                // built at the next render.
                m_isPause = true;
                m_dt = length - EndHoldSeconds;
                m_dtChange = true;
                m_onAnimationLastFrame?.Invoke(m_visual_name);
                return true;
            }
            m_onAnimationLastFrame?.Invoke(m_visual_name);
        }
        m_dt = (m_dt + dt) % length;
        m_dtChange = true;
        return true;
    }

    // ---- UI mode -------------------------------------------------------------------------------------

    public void SetUiMode(bool on)
    {
        // An AF_WIDGET or a WorldMesh does the drawing, so turning one on removes the other. An
        // existing widget is reused and keeps its depth, and one that is disabled stays disabled.
        var widget = GetComponent<AF_WIDGET>();
        if (on)
        {
            if (widget == null)
            {
                widget = Owner.AddComponent<AF_WIDGET>();
                widget.Depth = m_depthUi;
            }
            else if (widget.Enabled)
            {
                widget.Enabled = false;
                widget.Enabled = true;
            }
        }
        else widget?.Destroy();
        var world = GetComponent<WorldMesh>();
        if (on) world?.Destroy();
        else if (world == null) Owner.AddComponent<WorldMesh>();
        // Must be set before SyncWorldMesh, which reads it to decide whether there is a world mesh
        // to fill.
        m_isUiMode = m_isUiMode_back = on;
        SyncWorldMesh();
    }

    /// <summary>Copies the frame into the object's world mesh, when the player draws in the world.</summary>
    private void SyncWorldMesh()
    {
        if (m_isUiMode || GetComponent<WorldMesh>() is not { } world) return;
        world.SetFlat(Mesh);
        world.TexturePath = Texture;
    }
}
