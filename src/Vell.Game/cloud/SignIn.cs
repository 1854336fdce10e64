using Vell.Platform.Services.Cloud;

namespace Vell.Cloud;

public static class SignIn
{
    /// <summary>
    /// The platform account sign-in, interactive or silent. Completions arrive on a worker thread and only
    /// publish the result, then the success flag, then the finished flag; the flows on the game's thread read them.
    /// </summary>
    public static class Google
    {
        // The sign-in of one run. Completions arrive on a worker thread: each writes to the state of the run
        // that started it, taken at the start.
        sealed class Attempts
        {
            public PlatformSignInResult? result;
            public bool finished;
            public bool successed;
            public int attempt;
        }

        static Attempts state => Vell.Platform.RunState.Current.Part<Attempts>();

        /// <summary>The OAuth web client id of the game, from the cloud configuration.</summary>
        public static string GOOGLE_WEB_CLIENT_ID => CloudServices.Settings.WebClientId ?? "";

        public static PlatformSignInResult? signedInUser => Volatile.Read(ref state.result);
        public static bool SignInFinished => Volatile.Read(ref state.finished);
        public static bool SignInSuccessed => Volatile.Read(ref state.successed);

        static PlatformSignInConfiguration Configuration => new(GOOGLE_WEB_CLIENT_ID, RequestEmail: true, RequestIdToken: true, UseGameSignIn: false);

        public static void SignInSilently() => Start(PlatformSignIn.SignInSilently);

        public static void StartProcess_SignInViaGoogle() => Start(PlatformSignIn.SignIn);

        static void Start(Func<Task<PlatformSignInResult>> signIn)
        {
            PlatformSignIn.Configure(Configuration);
            var s = state;
            Volatile.Write(ref s.finished, false);
            Volatile.Write(ref s.successed, false);
            int run = Interlocked.Increment(ref s.attempt);
            Task<PlatformSignInResult> task;
            try { task = signIn(); }
            catch (Exception e) { task = Task.FromException<PlatformSignInResult>(e); }
            task.ContinueWith(t => OnAuthenticationFinished(s, t, run), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }

        static void OnAuthenticationFinished(Attempts s, Task<PlatformSignInResult> task, int run)
        {
            // An attempt overtaken by a newer one reports nothing: its flags were cleared under it.
            if (run != Volatile.Read(ref s.attempt)) return;
            if (task.IsFaulted)
            {
                Vell.Platform.Debug.LogWarning("Platform sign-in failed: " + task.Exception?.InnerException?.Message);
                Volatile.Write(ref s.finished, true);
                return;
            }
            if (task.IsCanceled)
            {
                Volatile.Write(ref s.finished, true);
                return;
            }
            Volatile.Write(ref s.result, task.Result);
            Volatile.Write(ref s.successed, true);
            Volatile.Write(ref s.finished, true);
        }

        public static void SignOut()
        {
            PlatformSignIn.SignOut();
            var s = state;
            Interlocked.Increment(ref s.attempt);
            Volatile.Write(ref s.finished, false);
            Volatile.Write(ref s.successed, false);
            CloudServices.Auth.SignOut();
        }

        /// <summary>Forgets this run's sign-in.</summary>
        public static void Reset()
        {
            var s = state;
            Interlocked.Increment(ref s.attempt);
            Volatile.Write(ref s.result, null);
            Volatile.Write(ref s.finished, false);
            Volatile.Write(ref s.successed, false);
        }
    }
}
