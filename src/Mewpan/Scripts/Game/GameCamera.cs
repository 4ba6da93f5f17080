/*
 * Moves the camera in LateUpdate according to state, which ChangeTarget, CameraPerfectSock and
 * ToRoundGame set. Each of them stores the current position in orgin_position, the base for the
 * blend or the shake, so a new call takes over from wherever the camera stands. The moves advance
 * cur_lerp by a fixed step per frame, the shake runs on elapsed time, and is_pause holds them all.
 */
namespace Mewpan;

/// <summary>Moves the level's virtual camera: to each pan's anchor, a short shake on a perfect catch, behind the last pan towards the cats.</summary>
public sealed class GameCamera : Behaviour
{
    public GameCameraState state;
    public Transform? pot_A;
    public Transform? pot_B;
    public Vector3 orgin_position;
    public Transform? follow_point;
    public Vector3 target;
    public Vector3 cur_lookat;
    public float cur_lerp;
    public Action? callback;
    public float cur_sock_time;
    public bool is_pause;

    private bool _registered;

    protected override void OnEnable()
    {
        if (_registered)
        {
            return;
        }
        _registered = true;
        state = GameCameraState.GAME_JUMP;
        RunTimeGame.GamePauseEvent += GamePause;
        RunTimeGame.GameResumeEvent += GameResume;
    }

    protected override void OnDestroy()
    {
        RunTimeGame.GamePauseEvent -= GamePause;
        RunTimeGame.GameResumeEvent -= GameResume;
        callback = null;
    }

    public void ChangeTarget(PotCollider current, PotCollider next, Action? cb)
    {
        orgin_position = transform.position;
        pot_A = current.pot_star;
        pot_B = next.pot_handle_end;
        follow_point = current.camera_pos;
        callback = cb;
        cur_lerp = 0;
        state = GameCameraState.GAME_JUMP;
    }

    /// <summary>
    /// Replaces a jump that is still running. After the shake the state is NONE, and the camera
    /// stays put until ChangeTarget or ToRoundGame.
    /// </summary>
    public void CameraPerfectSock()
    {
        orgin_position = transform.position;
        state = GameCameraState.SOCK;
        cur_sock_time = GameData.CameraPerfectSockTime;
    }

    public void ToRoundGame(PotCollider pot, CatAI cat, Action? cb)
    {
        state = GameCameraState.GAME_ROUND;
        orgin_position = transform.position;
        pot_A = pot.camera_pos2;
        // Copied once, so the camera does not follow a cat that walks on later.
        target = cat.transform.position;
        callback = cb;
        cur_lerp = 0;
    }

    // The move keeps its length in frames but starts and stops softly, so a hop to the next pan never jerks.
    private static float Ease(float t) => t * t * (3 - 2 * t);

    public void GamePause() => is_pause = true;

    public void GameResume() => is_pause = false;

    protected override void LateUpdate()
    {
        if (is_pause)
        {
            return;
        }
        if (state == GameCameraState.GAME_JUMP && pot_A is not null && pot_B is not null && follow_point is not null)
        {
            // The default step of 0.1 takes about ten frames at any frame rate. The state stays at
            // GAME_JUMP afterwards, so the camera keeps to follow_point if that moves.
            cur_lerp = MathF.Min(1, cur_lerp + GameData.CameraLerpSpeed);
            transform.position = Vector3.Lerp(orgin_position, follow_point.position, Ease(cur_lerp));
        }
        if (state == GameCameraState.SOCK)
        {
            cur_sock_time -= Time.deltaTime;
            if (cur_sock_time > 0)
            {
                float f = GameData.CameraPerfectSockForce;
                // Offset from orgin_position and not from the last frame, so the shake cannot
                // drift.
                transform.position = orgin_position + new Vector3(Rng.Range(-f, f), Rng.Range(-f, f), Rng.Range(-f, f));
            }
            else
            {
                transform.position = orgin_position;
                state = GameCameraState.NONE;
            }
        }
        if (state == GameCameraState.GAME_ROUND && pot_A is not null)
        {
            cur_lerp = MathF.Min(1, cur_lerp + GameData.CameraLerpSpeed);
            transform.position = Vector3.Lerp(orgin_position, pot_A.position, Ease(cur_lerp));
            // Closes part of the remaining gap: a frame of 0.02 s covers 10%. The clamp keeps
            // frames longer than 0.2 s from overshooting.
            cur_lookat += (target - cur_lookat) * Math.Clamp(Time.deltaTime * 5, 0, 1);
            // A point at the camera's own position gives LookAt no direction.
            if ((cur_lookat - transform.position).LengthSquared() > 1e-8f)
            {
                transform.LookAt(cur_lookat);
            }
            if (cur_lerp >= 1 && callback is not null)
            {
                var cb = callback;
                // Cleared first so it runs once, and so a callback that starts another move can
                // store a new one.
                callback = null;
                cb();
            }
        }
    }
}
