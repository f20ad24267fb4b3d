/*
 * A gamepad for a machine with none, put in front of the window library at the system-call boundary
 * (LD_PRELOAD). The library looks for pads in /dev/input: here that folder is ZAGMOTOR_PADS, where each pad is a
 * named pipe "eventN" that the test writes evdev records into (struct input_event, each frame ended by EV_SYN).
 * Making the pipe plugs the pad in, deleting it pulls it out: the library's own inotify watch sees both.
 *
 * What the library asks of an evdev device is answered as an Xbox 360 pad answers (its ids, 11 buttons, 6 axes
 * and the hat), which the library's built-in mapping knows. It asks for every axis again at each EV_SYN and uses
 * that answer, so the last value of each axis that passed through read() is kept and given back.
 */
#define _GNU_SOURCE
#include <dirent.h>
#include <dlfcn.h>
#include <errno.h>
#include <fcntl.h>
#include <linux/input.h>
#include <stdarg.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/inotify.h>
#include <unistd.h>

#define MAX_FDS 1024
#define DEV_INPUT "/dev/input"

/* fd -> the axes' last values, for the pipes opened as pads. */
static struct pad { int open; int abs[ABS_CNT]; } pads[MAX_FDS];

static const int keys[] = { BTN_A, BTN_B, BTN_X, BTN_Y, BTN_TL, BTN_TR, BTN_SELECT, BTN_START, BTN_MODE, BTN_THUMBL, BTN_THUMBR };
static const int axes[] = { ABS_X, ABS_Y, ABS_Z, ABS_RX, ABS_RY, ABS_RZ, ABS_HAT0X, ABS_HAT0Y };

/* The path in the pads' folder for a path under /dev/input; NULL for any other path. */
static const char *redirect(const char *path, char *buffer, size_t size)
{
    const char *folder = getenv("ZAGMOTOR_PADS");
    size_t n = strlen(DEV_INPUT);
    if (!folder || !path || strncmp(path, DEV_INPUT, n) != 0 || (path[n] != 0 && path[n] != '/')) return NULL;
    snprintf(buffer, size, "%s%s", folder, path + n);
    return buffer;
}

#define REAL(name) static __typeof__(name) *real_##name; if (!real_##name) real_##name = (__typeof__(name) *)dlsym(RTLD_NEXT, #name)

DIR *opendir(const char *path)
{
    REAL(opendir);
    char b[4096];
    const char *to = redirect(path, b, sizeof b);
    return real_opendir(to ? to : path);
}

int inotify_add_watch(int fd, const char *path, uint32_t mask)
{
    REAL(inotify_add_watch);
    char b[4096];
    const char *to = redirect(path, b, sizeof b);
    return real_inotify_add_watch(fd, to ? to : path, mask);
}

int open(const char *path, int flags, ...)
{
    REAL(open);
    mode_t mode = 0;
    if (flags & (O_CREAT | O_TMPFILE))
    {
        va_list ap;
        va_start(ap, flags);
        mode = va_arg(ap, mode_t);
        va_end(ap);
    }
    char b[4096];
    const char *to = redirect(path, b, sizeof b);
    if (!to) return real_open(path, flags, mode);
    /* Read-write: a pipe with no writer reads as ended (0), and the library reads until read() fails. */
    int fd = real_open(to, (flags & ~O_ACCMODE) | O_RDWR, mode);
    if (fd >= 0 && fd < MAX_FDS)
    {
        memset(&pads[fd], 0, sizeof pads[fd]);
        pads[fd].open = 1;
    }
    return fd;
}

int close(int fd)
{
    REAL(close);
    if (fd >= 0 && fd < MAX_FDS) pads[fd].open = 0;
    return real_close(fd);
}

ssize_t read(int fd, void *buffer, size_t count)
{
    REAL(read);
    ssize_t n = real_read(fd, buffer, count);
    if (n > 0 && fd >= 0 && fd < MAX_FDS && pads[fd].open)
    {
        struct input_event *e = buffer;
        for (ssize_t i = 0; i < n / (ssize_t)sizeof *e; i++)
            if (e[i].type == EV_ABS && e[i].code < ABS_CNT) pads[fd].abs[e[i].code] = e[i].value;
    }
    return n;
}

static void set_bit(unsigned char *bits, size_t size, int bit)
{
    if ((size_t)(bit / 8) < size) bits[bit / 8] |= (unsigned char)(1 << (bit % 8));
}

int ioctl(int fd, unsigned long request, ...)
{
    REAL(ioctl);
    va_list ap;
    va_start(ap, request);
    void *arg = va_arg(ap, void *);
    va_end(ap);
    if (fd < 0 || fd >= MAX_FDS || !pads[fd].open || _IOC_TYPE(request) != 'E') return real_ioctl(fd, request, arg);

    unsigned nr = _IOC_NR(request);
    size_t size = _IOC_SIZE(request);
    if (nr >= _IOC_NR(EVIOCGBIT(0, 0)) && nr < _IOC_NR(EVIOCGBIT(EV_MAX, 0)))
    {
        int type = nr - _IOC_NR(EVIOCGBIT(0, 0));
        memset(arg, 0, size);
        if (type == 0)
        {
            set_bit(arg, size, EV_SYN);
            set_bit(arg, size, EV_KEY);
            set_bit(arg, size, EV_ABS);
        }
        else if (type == EV_KEY)
            for (size_t i = 0; i < sizeof keys / sizeof *keys; i++) set_bit(arg, size, keys[i]);
        else if (type == EV_ABS)
            for (size_t i = 0; i < sizeof axes / sizeof *axes; i++) set_bit(arg, size, axes[i]);
        return (int)size;
    }
    if (nr >= _IOC_NR(EVIOCGABS(0)) && nr < _IOC_NR(EVIOCGABS(ABS_CNT)))
    {
        int code = nr - _IOC_NR(EVIOCGABS(0));
        struct input_absinfo *info = arg;
        memset(info, 0, sizeof *info);
        info->value = pads[fd].abs[code];
        if (code == ABS_Z || code == ABS_RZ) info->maximum = 255;
        else if (code == ABS_HAT0X || code == ABS_HAT0Y) { info->minimum = -1; info->maximum = 1; }
        else { info->minimum = -32768; info->maximum = 32767; }
        return 0;
    }
    if (request == EVIOCGID)
    {
        struct input_id *id = arg;
        id->bustype = BUS_USB;
        id->vendor = 0x045e;
        id->product = 0x028e;
        id->version = 0x0114;
        return 0;
    }
    if (nr == _IOC_NR(EVIOCGNAME(0)))
    {
        snprintf(arg, size, "Virtual Xbox 360 pad");
        return (int)strlen(arg);
    }
    errno = EINVAL;
    return -1;
}
